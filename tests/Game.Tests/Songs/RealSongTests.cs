using Controller;
using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine.Audio;
using Framebeat.Game.Tests.Play;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Songs;

/// <summary>
/// Real songs: the four of Debian's fretsonfire-songs-sectoid (MIT-style licence; .ci/run installs the package). They
/// import, every converted chart passes the chart check, and each plays all Perfect under autoplay and by the keyboard
/// fingers. The music keeps the file's timeline although NVorbis loses samples reading one of them straight through.
/// </summary>
public sealed class RealSongTests(ITestOutputHelper output, RealSongTests.Imported fixture) : IClassFixture<RealSongTests.Imported>
{
    public const string Folder = "/usr/share/games/fretsonfire/data/songs/sectoid";

    /// <summary>The four songs imported once for the class.</summary>
    public sealed class Imported : IDisposable
    {
        public Imported()
        {
            if (Directory.Exists(Folder))
            {
                Summary = Box.Import(Folder);
            }
        }

        internal ImportSandbox Box { get; } = new();

        public Library.Import.ImportSummary? Summary { get; }

        public void Dispose() => Box.Dispose();
    }

    public static TheoryData<string, Hard> Charts()
    {
        var data = new TheoryData<string, Hard>();
        foreach (var song in new[] { "Escape from chaosland", "Feelings", "Metal madness", "War of freedom" })
        {
            // Feelings has no medium part; the others have medium, hard and expert.
            foreach (var hard in song == "Feelings" ? new[] { Hard.Intuition, Hard.Anatomy } : [Hard.Intuition, Hard.Anatomy, Hard.Reason])
            {
                data.Add(song, hard);
            }
        }
        return data;
    }

    [RealSongsFact]
    public void TheFourSongsImportWithEveryChartChecked()
    {
        var summary = fixture.Summary!;
        Assert.Empty(summary.Skipped);
        Assert.Equal(4, summary.Added.Count);
        foreach (var song in summary.Added)
        {
            var charts = ImportSandbox.Charts(song.Folder);
            Assert.Equal(song.Difficulties, charts.Count);
            foreach (var (hard, chart) in charts)
            {
                Assert.Equal(hard, chart.Meta.hard);
                Assert.True(chart.Meta.trueNoteCount > 100);
                Assert.Equal(chart.Notes.Count, chart.Meta.trueNoteCount);
                Assert.True(chart.Meta.musicLength > chart.Notes[^1].Time);
            }
            // Levels rise with the difficulty.
            var levels = charts.Values.Select(c => double.Parse(c.Meta.chartLevel, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(levels.Order(), levels);
        }
    }

    [RealSongsFact]
    public void TheMixedMusicKeepsTheTimelineNVorbisLosesReadingStraightThrough()
    {
        string ogg = Path.Combine(Folder, "Feelings", "song.ogg");
        using var reader = AudioPcmReader.Open(ogg);
        long frames = 0;
        var block = new float[4096 * reader.Channels];
        var at160 = new float[256 * reader.Channels];
        int n;
        while ((n = reader.Read(block, 4096)) > 0)
        {
            long target = 160L * reader.SampleRate;
            if (frames <= target && target < frames + n - 256)
            {
                Array.Copy(block, (target - frames) * reader.Channels, at160, 0, at160.Length);
            }
            frames += n;
        }
        // The file's own length (its last granule position), which libvorbis decodes too; NVorbis alone gives 12,694,784.
        Assert.Equal(12_700_933, frames);
        Assert.True(reader.Corrections > 0);
        // At 160 s the frames are the ones an exact seek lands on.
        using var clip = AudioClip.Load(ogg, AudioClipLoadType.Streaming);
        var seeked = new float[at160.Length];
        clip.GetData(seeked, 160 * clip.frequency);
        Assert.Equal(seeked, at160);

        // The song's mix is as long as its longest stem.
        var song = fixture.Summary!.Added.Single(s => s.Title == "Feelings");
        using var mix = AudioPcmReader.Open(Path.Combine(song.Folder, "Music", "Music.wav"));
        Assert.InRange(mix.TotalFrames, 12_700_933 - 2000, 12_700_933 + 2000);
    }

    [RealSongsFact]
    public async Task AnAudioFileWithoutAChartGetsChartsMadeFromItsMusic()
    {
        using var box = new ImportSandbox();
        var options = new Library.Import.ImportOptions
        {
            SongsFolder = box.Songs,
            StagingFolder = Path.Combine(box.Data, Library.SongLibrary.StagingName),
            LinesPerBox = 4,
        };
        var summary = await new Library.Import.SongImporter(options).RunAsync([Path.Combine(Folder, "Metal madness", "guitar.ogg")]);
        Assert.Empty(summary.Skipped);
        var song = Assert.Single(summary.Added);
        Assert.Equal("generated", song.Format);
        var charts = ImportSandbox.Charts(song.Folder);
        Assert.Equal(4, charts.Count);
        Assert.All(charts.Values, c => Assert.True(c.Meta.trueNoteCount > 50));
        Assert.True(File.Exists(Path.Combine(song.Folder, "Background", "CP.png")));
    }

    [RealSongsTheory]
    [MemberData(nameof(Charts))]
    public void EveryChartPlaysAllPerfectUnderAutoplayAndByTheKeys(string title, Hard hard)
    {
        var song = fixture.Summary!.Added.Single(s => s.Title == title);
        var chart = ImportSandbox.Charts(song.Folder)[hard];
        foreach (bool keyboard in new[] { false, true })
        {
            using var play = new PlayRun(chart.Chart, chart.Meta, new Settings { musicVolume = 1, autoPlay = !keyboard }, frameLength: 1.0 / 50.0);
            var keys = new KeyPlayer();
            if (keyboard)
            {
                play.Host.Runtime.Input.Keyboard = keys;
            }
            Assert.True(play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: (int)((chart.Meta.musicLength + 5) * 50), realTimeoutMs: 240_000));
            var g = play.Score;
            output.WriteLine($"{title} {hard} {(keyboard ? "keys" : "autoplay")}: {chart.Meta.trueNoteCount} notes; P {g.Perfect} G {g.Good} B {g.Bad} M {g.Miss}");
            Assert.Equal((chart.Meta.trueNoteCount, 0, 0, 0), (g.Perfect, g.Good, g.Bad, g.Miss));
            if (keyboard)
            {
                Assert.Equal(chart.Meta.trueNoteCount, keys.Planned);
            }
        }
    }

}

/// <summary>A test of the real songs: skipped where the package is not installed, unless FRAMEBEAT_E2E=required (CI), when it fails.</summary>
public sealed class RealSongsFactAttribute : FactAttribute
{
    public RealSongsFactAttribute()
    {
        if (RealSongs.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory over the real songs, skipped like <see cref="RealSongsFactAttribute"/>.</summary>
public sealed class RealSongsTheoryAttribute : TheoryAttribute
{
    public RealSongsTheoryAttribute()
    {
        if (RealSongs.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

internal static class RealSongs
{
    public static string? SkipReason =>
        Directory.Exists(RealSongTests.Folder) || string.Equals(Environment.GetEnvironmentVariable("FRAMEBEAT_E2E"), "required", StringComparison.OrdinalIgnoreCase)
            ? null
            : $"{RealSongTests.Folder} is not installed (apt-get install fretsonfire-songs-sectoid; FRAMEBEAT_E2E=required fails instead)";
}
