using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Input;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.persistence;

public class ReplayFileTests
{
    private static Replay Sample()
    {
        var input = new InputRecord();
        input.BeginFrame(1_500_000, 2);
        input.AddTouch(TouchPhase.Began, 2, 100, -200);
        input.AddTouch(TouchPhase.Stationary, 0, 4096, 4096);
        input.BeginFrame(1_516_667, 1);
        input.AddTouch(TouchPhase.Ended, 2, 90, -190);
        var chart = OneLine([N(NoteType.Tap, 1)]);
        return new Replay
        {
            chartID = "晨曦-作者",
            hard = Hard.Schizoid,
            musicName = "晨曦",
            musicWriter = "作者",
            chartHash = Replay.ChartHash(chart),
            playId = "0123456789abcdef0123456789abcdef",
            playedAt = "2026-01-02T03:04:05Z",
            rate = 0.75f,
            startFrom = 8.5,
            judgeFrom = 10f,
            judgeUntil = 14f,
            practice = true,
            score = 912345.5f,
            maxCombo = 77,
            perfect = 70,
            good = 5,
            bad = 2,
            miss = 1,
            noteCount = 78,
            judgementCount = 78,
            judgementDigest = 0xFEDCBA9876543210UL,
            input = input,
        };
    }

    [Fact]
    public void AReplayFileReadsBackAsItWasWritten()
    {
        var written = Sample();
        var read = Replay.FromBytes(written.ToBytes());
        Assert.Equal(
            (written.chartID, written.hard, written.musicName, written.musicWriter, written.playId, written.playedAt, written.rate, written.startFrom, written.judgeFrom, written.judgeUntil, written.practice),
            (read.chartID, read.hard, read.musicName, read.musicWriter, read.playId, read.playedAt, read.rate, read.startFrom, read.judgeFrom, read.judgeUntil, read.practice));
        Assert.Equal(
            (written.score, written.maxCombo, written.perfect, written.good, written.bad, written.miss, written.noteCount, written.judgementCount, written.judgementDigest),
            (read.score, read.maxCombo, read.perfect, read.good, read.bad, read.miss, read.noteCount, read.judgementCount, read.judgementDigest));
        Assert.Equal(written.chartHash, read.chartHash);
        Assert.Equal(written.input.Bytes.ToArray(), read.input.Bytes.ToArray());
        Assert.Equal((2, 3), (read.input.Frames, read.input.Touches));

        var reader = new InputRecord.Reader(read.input);
        Assert.True(reader.Next());
        Assert.Equal((1_500_000L, 2, TouchPhase.Began, (byte)2, 100, -200), (reader.Ticks, reader.Count, reader.Phases[0], reader.Kinds[0], reader.X[0], reader.Y[0]));
        Assert.True(reader.Next());
        Assert.Equal((1_516_667L, 1, TouchPhase.Ended, 90, -190), (reader.Ticks, reader.Count, reader.Phases[0], reader.X[0], reader.Y[0]));
        Assert.False(reader.Next());
    }

    [Theory]
    [InlineData("empty", "not a replay file")]
    [InlineData("other", "not a replay file")]
    [InlineData("later", "later version")]
    [InlineData("cut", "damaged")]
    public void AFileThatIsNotAReadableReplayIsRefusedSayingWhy(string kind, string reason)
    {
        byte[] good = Sample().ToBytes();
        byte[] bytes = kind switch
        {
            "empty" => [],
            "other" => "{\"not\":\"a replay\"}"u8.ToArray(),
            "later" => [.. good[..4], (byte)(Replay.FormatVersion + 1), .. good[5..]],
            _ => good[..(good.Length / 2)],
        };
        var e = Assert.Throws<FormatException>(() => Replay.FromBytes(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheChartHashFollowsTheChartsNotesNotItsFile()
    {
        var chart = OneLine([N(NoteType.Tap, 1), N(NoteType.Hold, 2, hold: 1)]);
        var replay = new Replay { chartHash = Replay.ChartHash(chart) };
        // The same chart read again from its JSON (another file's spacing) is the same chart.
        var again = ChartReader.Read(ChartJsonWriter.Write(chart).Replace(",", ", "));
        Assert.True(replay.IsOf(again));
        var moved = ChartReader.Read(ChartJsonWriter.Write(chart));
        moved.boxes[0].lines[0].onlineNotes[1].hitTime = 2.01f;
        Assert.False(replay.IsOf(moved));
    }
}

public class ReplayStoreTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AKeptReplayReadsBackEncodedLikeTheArchiveOrPlain(bool encoded)
    {
        using var folder = new TempFolder();
        var codec = encoded ? Framebeat.Game.Tests.Codec.TestKeys.Codec : null;
        var replay = new Replay { chartID = "曲-作者", playId = "abc123", rate = 1.5f, input = new InputRecord() };
        replay.input.BeginFrame(42, 1);
        replay.input.AddTouch(Framebeat.Engine.Input.TouchPhase.Began, 1, 7, 8);
        string file = Manager.ReplayStore.FileOf(replay.playId);

        await Manager.ReplayStore.WriteAsync(folder.Path, file, replay, codec);
        string kept = File.ReadAllText(Path.Combine(folder.Path, file));
        // Encoded, the file is not the plain Base64 of the replay; plain, it is.
        Assert.Equal(!encoded, kept == Convert.ToBase64String(replay.ToBytes()));
        var read = await Manager.ReplayStore.ReadAsync(folder.Path, file, codec);
        Assert.Equal((replay.chartID, replay.rate), (read.chartID, read.rate));
        Assert.Equal(replay.input.Bytes.ToArray(), read.input.Bytes.ToArray());
        Assert.False(File.Exists(Path.Combine(folder.Path, file + ".tmp")));

        File.WriteAllText(Path.Combine(folder.Path, file), kept[..(kept.Length / 2)]);
        await Assert.ThrowsAsync<FormatException>(() => Manager.ReplayStore.ReadAsync(folder.Path, file, codec));
    }

    [Theory]
    [InlineData("../archive")]
    [InlineData("a/b")]
    [InlineData("")]
    public void AReplayIsNamedOnlyByAPlaysIdentity(string id) => Assert.Throws<ArgumentException>(() => Manager.ReplayStore.FileOf(id));
}

public class ReplayImportTests
{
    // One song of the list whose chart is a tap and a hold; the replay file of a play of it.
    private static readonly Library.SongEntry Song = Library.SongEntry.Shipped("Single", "Tide");

    private static ChartData Chart() => OneLine([N(NoteType.Tap, 1), N(NoteType.Hold, 2, hold: 1)]);

    [Theory]
    [InlineData("same", "")]
    [InlineData("respaced", "")]
    [InlineData("moved", "has changed since this replay was recorded")]
    [InlineData("other song", "is not in the song list")]
    [InlineData("no chart", "is not in the song list")]
    [InlineData("not a replay", "not a replay file")]
    [InlineData("damaged", "a damaged replay file")]
    public void AReplayFileIsMatchedWithItsChartOrRefusedSayingWhy(string kind, string refusal)
    {
        using var folder = new TempFolder();
        var chart = Chart();
        var meta = Meta(chart);
        var replay = new Replay { chartID = "Test-Tests", hard = Hard.Intuition, musicName = "Test", chartHash = Replay.ChartHash(chart) };
        byte[] file = replay.ToBytes();
        string path = Path.Combine(folder.Path, "play" + Replay.Extension);
        File.WriteAllBytes(path, kind switch
        {
            "not a replay" => "{}"u8.ToArray(),
            "damaged" => file[..(file.Length / 2)],
            _ => file,
        });

        string chartText = ChartJsonWriter.Write(chart);
        if (kind == "respaced")
        {
            chartText = chartText.Replace(",", ", ");
        }
        else if (kind == "moved")
        {
            var moved = Chart();
            moved.boxes[0].lines[0].onlineNotes[1].hitTime = 2.01f;
            chartText = ChartJsonWriter.Write(moved);
        }
        if (kind == "other song")
        {
            meta.musicName = "Another";
        }
        var resources = new Dictionary<string, byte[]> { [Song.MetaDataPath(Hard.Intuition)] = System.Text.Encoding.UTF8.GetBytes(ChartJsonWriter.Write(meta)) };
        if (kind != "no chart")
        {
            resources[Song.ChartPath(Hard.Intuition)] = System.Text.Encoding.UTF8.GetBytes(chartText);
        }

        Assert.True(Library.ReplayImport.IsReplay(path));
        var found = Library.ReplayImport.Read(path, [Song], p => resources.GetValueOrDefault(p), out string reason);
        if (refusal.Length == 0)
        {
            Assert.Equal("", reason);
            Assert.Same(Song, found!.Value.Found.Song);
            Assert.Equal(replay.chartHash, found.Value.Replay.chartHash);
        }
        else
        {
            Assert.Null(found);
            Assert.Contains(refusal, reason);
        }
    }
}
