using Data.ArchiveData;

namespace Persistent;

/// <summary>
/// Where the gameplay scene reads the player's live settings record at each use: the archive manager's
/// (its archive's settings). Without an archive manager (a play opened directly, tests) a record of
/// defaults held here is used.
/// </summary>
public static class PlaySettings
{
    /// <summary>The record used when nothing else was installed.</summary>
    public static Settings Fallback { get; set; } = new()
    {
        hasOther = true,
        backgroundLuminance = 0.6f,
        Effect = true,
        enableHitSound = true,
        musicVolume = 1f,
        hitSoundVolume = 0.8f,
        noteSize = 1f,
        uiSoundVolume = 1f,
    };

    /// <summary>Returns the live settings record; replaced when the archive manager starts.</summary>
    public static Func<Settings> Source { get; set; } = static () => Manager.ArchiveManager.Instance?.archiveData?.settings ?? Fallback;

    /// <summary>The live settings record.</summary>
    public static Settings Current => Source() ?? Fallback;
}
