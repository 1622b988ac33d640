using Framebeat.Engine;

namespace Framebeat.Engine.MonoGame;

/// <summary>Window and frame-loop settings of the desktop backend.</summary>
public sealed class DesktopSettings
{
    public string Title { get; set; } = "Framebeat";

    /// <summary>The window's icon, a PNG (the packaged Icon/Framebeat.png unless set).</summary>
    public string IconPath { get; set; } = Path.Combine(Application.dataPath, "Icon", "Framebeat.png");
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>Where the window's top-left corner goes on the desktop; null leaves it to the system.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    /// <summary>Whether the window's size, position and fullscreen state are kept in the data folder when it closes.</summary>
    public bool RememberWindow { get; set; } = true;

    /// <summary>A file of gamepad commands that drives a virtual gamepad (tests); null for none.</summary>
    public string? GamepadScript { get; set; }
    public bool VSync { get; set; }

    /// <summary>Frames per second to aim for; 0 or less runs uncapped.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>
    /// The player's data folder (save archive, screenshots, logs): the engine's data folder unless one is chosen.
    /// Choosing one makes it the engine's data folder too, so everything the game writes goes to one place.
    /// </summary>
    public string DataDirectory
    {
        get => Application.persistentDataPath;
        set => Application.SetPersistentDataPath(value);
    }

    /// <summary>
    /// False for a run that must leave the data folder as it found it (a second copy of the game on a folder another
    /// copy holds): no Player.log, and F12 writes no screenshot there.
    /// </summary>
    public bool WritesDataFolder { get; set; } = true;

    /// <summary>The lock this run holds on the data folder; its raise requests bring the window forward.</summary>
    public DataFolderLock? FolderLock { get; set; }

    /// <summary>Seconds after start at which a screenshot is written to <see cref="ScreenshotPath"/>; negative for none.</summary>
    public double ScreenshotAfter { get; set; } = -1;
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds after start at which the game quits; negative to run until closed.</summary>
    public double QuitAfter { get; set; } = -1;

    /// <summary>Frames per audio block handed to the mixer (48 kHz); OpenAL's mixing period is the same.</summary>
    public int AudioBlockFrames { get; set; } = Audio.MonoGameAudioDevice.DefaultBlockFrames;

    /// <summary>Blocks kept queued at the output; with the block size this sets the output latency.</summary>
    public int AudioQueuedBlocks { get; set; } = Audio.MonoGameAudioDevice.DefaultQueuedBlocks;

    /// <summary>Milliseconds added to one frame each second, to see how the game rides out a hitch; 0 for none.</summary>
    public int SlowFrameMilliseconds { get; set; }

    /// <summary>Seconds between the frame-rate lines in the log; 0 for none.</summary>
    public double FrameStatsInterval { get; set; } = 1;

    /// <summary>The frame-rate lines go to the console as well as to the log (--stats).</summary>
    public bool PrintFrameStats { get; set; }
}
