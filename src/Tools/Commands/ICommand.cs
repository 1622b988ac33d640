namespace Framebeat.Tools.Commands;

/// <summary>One command of the tool, addressed by its words (for example "keys generate").</summary>
internal interface ICommand
{
    /// <summary>The words that select the command, separated by single spaces.</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>The full help text shown by "--help" after the command's words.</summary>
    string Help { get; }

    /// <summary>Runs the command with the arguments after its words; returns the process exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error);
}
