using Scenes.PublicScripts;

namespace Framebeat.Desktop;

/// <summary>"--debug-text": shows the play clock and music readout in every play, not only on a developer installation.</summary>
internal static class DebugTextOption
{
    public const string Usage = "  --debug-text                       show the play clock and the music position in plays";

    /// <summary>Takes the option out of <paramref name="args"/> and switches the readout on when it was there.</summary>
    public static void Extract(ref string[] args)
    {
        if (Array.IndexOf(args, "--debug-text") < 0)
        {
            return;
        }
        args = [.. args.Where(static a => a != "--debug-text")];
        DebugText.ShowForEveryone = true;
    }
}
