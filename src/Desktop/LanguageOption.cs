using UtilityCode;

namespace Framebeat.Desktop;

/// <summary>"--lang CODE": the language of the run (and the one stored with the settings), instead of the stored one or the system's locale.</summary>
internal static class LanguageOption
{
    public const string Usage = "  --lang en|zh                       speak English or Chinese (kept with the settings; default: the stored choice, else the system's locale)";

    /// <summary>Takes the option and its value out of <paramref name="args"/>; null when it was not given. A value no table has is an error.</summary>
    public static string? Extract(ref string[] args, out string? error)
    {
        error = null;
        var at = Array.IndexOf(args, "--lang");
        if (at < 0)
        {
            return null;
        }
        if (at + 1 >= args.Length)
        {
            error = "--lang needs a language: " + Known();
            return null;
        }
        var code = args[at + 1];
        args = [.. args[..at], .. args[(at + 2)..]];
        if (!Language.Packaged.Any(t => t.Code == code))
        {
            error = $"--lang {code}: no such language; there are {Known()}";
            return null;
        }
        return code;
    }

    private static string Known() => string.Join(", ", Language.Packaged.Select(t => t.Code));
}
