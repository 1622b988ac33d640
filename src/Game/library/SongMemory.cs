using Data.ArchiveData;
using Data.Enumerate;

namespace Library;

/// <summary>
/// The song and difficulty song selection shows when a run opens it: those of the last play, kept in the settings
/// record of the save. A song that is no longer listed falls back to the first one.
/// </summary>
public static class SongMemory
{
    /// <summary>Keeps <paramref name="song"/> at <paramref name="hard"/> as the one to show next time.</summary>
    public static void Remember(Settings settings, SongEntry song, Hard hard)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(song);
        settings.lastSong = song.MediaRoot;
        settings.lastHard = hard;
    }

    /// <summary>
    /// The song index and difficulty to show: the remembered song's place in <paramref name="songs"/> and its difficulty;
    /// the first song (at the remembered difficulty) when it went away; null when nothing is remembered.
    /// </summary>
    public static (int Index, Hard Hard)? Recall(Settings settings, IReadOnlyList<SongEntry> songs)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(songs);
        if (string.IsNullOrEmpty(settings.lastSong))
        {
            return null;
        }
        var hard = Enum.IsDefined(settings.lastHard) ? settings.lastHard : Hard.Intuition;
        for (int i = 0; i < songs.Count; i++)
        {
            if (string.Equals(songs[i].MediaRoot, settings.lastSong, StringComparison.Ordinal))
            {
                return (i, hard);
            }
        }
        return (0, hard);
    }
}
