using Data.ArchiveData;
using Data.ChartData;

namespace Manager;

/// <summary>
/// How an archive file that another program changed since this run last read or wrote it is taken in before it is
/// replaced: its stored plays join the ones of this run, the better play of each chart and difficulty kept (the same
/// rule as a new play meets, <see cref="Better"/>), and everything else (settings, version) stays the writer's.
/// </summary>
internal static class ArchiveMerge
{
    /// <summary>What says whether a file changed: its time of last writing and its length; null for no file.</summary>
    internal readonly record struct Stamp(DateTime WrittenUtc, long Length)
    {
        public static Stamp? Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new Stamp(info.LastWriteTimeUtc, info.Length) : null;
        }
    }

    /// <summary>
    /// Puts every stored play of <paramref name="from"/> into <paramref name="into"/> where it is better than what
    /// <paramref name="into"/> holds for that chart and difficulty (or where it holds nothing); returns how many were
    /// taken. The records taken are copies, so one archive read from a file can be merged into several.
    /// </summary>
    public static int Merge(ArchiveData into, ArchiveData from)
    {
        int taken = 0;
        foreach (var pack in from.musicPack)
        {
            if (pack?.musicInfos is not { } slots || pack.chartID is null) continue;
            if (!into.TryFindMusicArchiveDataByChartID(pack.chartID, out var mine))
            {
                mine = new MusicPack { chartID = pack.chartID, musicInfos = new MusicInfo[ArchiveData.SlotCount] };
                for (var i = 0; i < mine.musicInfos.Length; i++) mine.musicInfos[i] = new MusicInfo();
                into.musicPack.Add(mine);
            }
            for (var h = 0; h < ArchiveData.SlotCount && h < slots.Length; h++)
            {
                var theirs = slots[h];
                if (theirs?.grade is null || theirs.metaData is null) continue;
                var slot = mine.musicInfos[h] ??= new MusicInfo();
                if (slot.grade is not null && !Better(theirs.grade, slot.grade)) continue;
                slot.grade = new Grade(theirs.grade);
                slot.metaData = new MetaData(theirs.metaData);
                taken++;
            }
        }
        return taken;
    }

    /// <summary>
    /// Whether <paramref name="candidate"/> should replace <paramref name="stored"/>: a finite score no higher than the
    /// full score that is above the stored one, or any such score over a stored one that is not (NaN, or past the full
    /// score, which no play reaches). A tie keeps what is stored.
    /// </summary>
    public static bool Better(Grade candidate, Grade stored)
    {
        float score = candidate.Score, old = stored.Score;
        if (!float.IsFinite(score) || score > Grade.MaxScore) return false;
        return !float.IsFinite(old) || old > Grade.MaxScore || score > old;
    }
}
