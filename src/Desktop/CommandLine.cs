using System.Globalization;
using Framebeat.Engine.MonoGame;

namespace Framebeat.Desktop;

/// <summary>The executable's options.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        Usage: Framebeat [options]
          --help                             show this help and exit
          --version                          print the game's version and exit
          --console                          on Windows, show the console output in the terminal it was started from, or in a console window of its own
          --demo                             open the engine's demo scene instead of the title
          --data-dir DIR                     the player's data folder (saves, screenshots, logs)
          --windowed WxH                     open a window of W by H pixels (default 1280x720)
          --fullscreen                       start in fullscreen (F11 or Alt+Enter toggles)
          --vsync                            wait for the display's vertical retrace (off by default)
          --screenshot-after SECONDS PATH    write a PNG of the window to PATH after SECONDS
          --quit-after SECONDS               quit after SECONDS (0: once the first frame is shown)
          --audio-buffer FRAMESxBLOCKS       audio block size and queued blocks (default 128x6, about 15 ms)
          --demo-sprites N                   draw N extra moving sprites in the demo scene (implies --demo)
          --slow-frame MS                    make one frame a second MS milliseconds longer (to try out hitches)
          --stats                            print the frame figures (frames per second, draw calls, timings) each second
          --verbose                          print the debug lines on the console too (they always go to Player.log)
          --ui-report PATH                   write where every control and text of the screens is to PATH (JSON, kept up to date)
          --gamepad-script PATH              attach a virtual gamepad driven by the commands appended to PATH (tests)

        Without --windowed or --fullscreen the window opens as it was left (its size, place and fullscreen state are
        kept in window.json in the data folder).
        """;

    public const string Keys = "Keys: F11 or Alt+Enter fullscreen, F12 screenshot to the data folder, - and = (or Alt+wheel) the volume;\n" +
        "      in the menus the arrows, Tab and Shift+Tab move, Enter or Space confirms, Esc goes back (a gamepad's D-pad or stick, A and B);\n" +
        "      Enter or Space starts at the title; Esc (or Start) pauses and resumes a play, and quits the demo scene;\n" +
        "      in a play every letter, number key and Space (and a gamepad's A, B, X, Y, shoulders and D-pad) is a finger that goes onto\n" +
        "      the note nearest its hit time. The settings' controls page rebinds the keys.";

    public bool Help { get; private set; }

    /// <summary>Print the version and exit (--version).</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>Open the demo scene (--demo) instead of the title.</summary>
    public bool Demo { get; private set; }

    /// <summary>The debug lines go to the console as well as to Player.log.</summary>
    public bool Verbose { get; private set; }
    public int DemoSprites { get; private set; }

    /// <summary>True when the command line chose the window's size or fullscreen state (the kept state is not used).</summary>
    public bool WindowChosen { get; private set; }

    /// <summary>Where the screens' elements are reported (--ui-report), or null.</summary>
    public string? UiReport { get; private set; }

    /// <summary>The screen to start at (--scene), or null.</summary>
    public string? StartScene { get; private set; }
    public DesktopSettings Settings { get; } = new();

    /// <summary>Reads the arguments; returns null and sets <paramref name="error"/> on a bad one.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next(string what)
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs {what}");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h":
                        cl.Help = true;
                        break;
                    case "--version":
                        cl.ShowVersion = true;
                        break;
                    case WindowsConsole.Option:
                        // Taken before the arguments are read (Program.Main).
                        break;
                    case "--demo":
                        cl.Demo = true;
                        break;
                    case "--data-dir":
                        cl.Settings.DataDirectory = Path.GetFullPath(Next("a folder"));
                        break;
                    case "--windowed":
                    {
                        var v = Next("a size such as 1280x720");
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                            throw new FormatException($"--windowed expects WxH (each 64..16384), not '{v}'");
                        cl.Settings.WindowWidth = w;
                        cl.Settings.WindowHeight = h;
                        cl.Settings.Fullscreen = false;
                        cl.WindowChosen = true;
                        break;
                    }
                    case "--scene":
                    {
                        var v = Next("a scene name");
                        if (!SceneOption.Scenes.Contains(v, StringComparer.Ordinal))
                            throw new FormatException($"--scene expects one of {string.Join(", ", SceneOption.Scenes)}, not '{v}'");
                        cl.StartScene = v;
                        break;
                    }
                    case "--fullscreen":
                        cl.Settings.Fullscreen = true;
                        cl.WindowChosen = true;
                        break;
                    case "--ui-report":
                        cl.UiReport = Path.GetFullPath(Next("a path"));
                        break;
                    case "--gamepad-script":
                        cl.Settings.GamepadScript = Path.GetFullPath(Next("a path"));
                        break;
                    case "--vsync":
                        cl.Settings.VSync = true;
                        break;
                    case "--stats":
                        cl.Settings.PrintFrameStats = true;
                        break;
                    case "--verbose":
                        cl.Verbose = true;
                        break;
                    case "--screenshot-after":
                        cl.Settings.ScreenshotAfter = Seconds(Next("seconds and a path"), a);
                        cl.Settings.ScreenshotPath = Path.GetFullPath(Next("a path"));
                        break;
                    case "--quit-after":
                        cl.Settings.QuitAfter = Seconds(Next("seconds"), a);
                        break;
                    case "--audio-buffer":
                    {
                        var v = Next("blocks such as 256x4");
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var blocks) || frames < 64 || frames > 8192 || blocks < 2 || blocks > 64)
                            throw new FormatException($"--audio-buffer expects FRAMESxBLOCKS (64..8192 x 2..64), not '{v}'");
                        cl.Settings.AudioBlockFrames = frames;
                        cl.Settings.AudioQueuedBlocks = blocks;
                        break;
                    }
                    case "--demo-sprites":
                    {
                        var v = Next("a count");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1_000_000)
                            throw new FormatException($"--demo-sprites expects a count up to 1000000, not '{v}'");
                        cl.DemoSprites = n;
                        cl.Demo = true;
                        break;
                    }
                    case "--slow-frame":
                    {
                        var v = Next("milliseconds");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) || ms > 5000)
                            throw new FormatException($"--slow-frame expects milliseconds up to 5000, not '{v}'");
                        cl.Settings.SlowFrameMilliseconds = ms;
                        break;
                    }
                    default:
                        throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return cl;
    }

    private static double Seconds(string v, string option) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw new FormatException($"{option} expects a number of seconds, not '{v}'");
}
