using System.Buffers.Binary;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Game.Tests.Songs;
using Library;
using Library.AutoChart;
using Library.Import;
using Newtonsoft.Json;

namespace Framebeat.Game.Tests.AutoChart;

/// <summary>Bare audio files through the song import: charted at four difficulties, or refused with the reason and nothing left behind.</summary>
public sealed class AudioImportTests
{
    private static readonly Lazy<byte[]> SongWav = new(() => Wav(SyntheticSong.Make(128, bars: 8).Audio));

    private static string ShippedOgg => Path.Combine(AppContext.BaseDirectory, "assets", "MusicPack", "Single", "Lumen Drift", "Music", "Music.ogg");

    private static ImportSummary Import(ImportSandbox box, IProgress<ImportProgress>? progress, params string[] paths)
    {
        var options = new ImportOptions
        {
            SongsFolder = box.Songs,
            StagingFolder = Path.Combine(box.Data, SongLibrary.StagingName),
            LinesPerBox = 4,
            ChartGenerator = new AutoChartGenerator(),
        };
        return new SongImporter(options).RunAsync(paths, progress).GetAwaiter().GetResult();
    }

    [Fact]
    public void ABareOggBecomesASongWithFourChartsItsTagsAndAPicture()
    {
        using var box = new ImportSandbox();
        string ogg = box.InputFile("Someone - Something.ogg", File.ReadAllBytes(ShippedOgg));
        var seen = new List<ImportProgress>();

        var song = Assert.Single(Import(box, new Recorder(seen), ogg).Added);

        var charts = ImportSandbox.Charts(song.Folder);
        Assert.Equal([Hard.Intuition, Hard.Anatomy, Hard.Reason, Hard.Schizoid], charts.Keys.Order());
        var levels = charts.OrderBy(c => c.Key).Select(c => int.Parse(c.Value.Meta.chartLevel, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First < p.Second), string.Join(" ", levels));
        Assert.All(charts.Values, c => Assert.Equal(("Lumen Drift", "Framebeat Sound Lab", Library.AutoChart.AutoChart.ChartWriter), (c.Meta.musicName, c.Meta.musicWriter, c.Meta.chartWriter)));
        Assert.True(File.Exists(Path.Combine(song.Folder, "Background", "CP.png")) && File.Exists(Path.Combine(song.Folder, "Background", "CPH.png")));
        Assert.True(File.Exists(Path.Combine(song.Folder, "Music", "Music.ogg")));
        var record = SongLibrary.ReadRecord(song.Folder)!;
        Assert.Equal(("generated", Library.AutoChart.AutoChart.ChartWriter, ""), (record.format, record.charter, record.explanation));
        Assert.InRange(record.bpmMin, 98, 102);

        // The progress runs through the analysis, never backwards, to the end.
        var parts = seen.Where(p => p.Done == 0).Select(p => p.Part).ToArray();
        Assert.True(parts.Length > 10 && parts.Zip(parts.Skip(1)).All(p => p.Second >= p.First) && parts[^1] > 0.99f, string.Join(" ", parts.Take(20)));
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not audio", "is not audio that can be read" },
        { "two seconds", "only 2.0 s long" },
        { "two hours", "120 minutes long" },
        { "cut OGG", "cut short (its last page does not end the stream)" },
        { "cut WAV", "cut short (it holds 50 % of the sound data its header gives)" },
        { "cut MP3", "cut short (it holds 47 % of the length its header gives)" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatCannotBeChartedIsRefusedWithItsReasonAndLeavesNothing(string what, string reason)
    {
        using var box = new ImportSandbox();
        byte[] wav = SongWav.Value;
        byte[] bytes = what switch
        {
            "not audio" => "RIFF\0\0\0\0WAVEnot really a sound at all"u8.ToArray(),
            "two seconds" => Wav(new PcmAudio(new float[44100 * 2 * 2].Select((_, i) => (float)Math.Sin(i * 0.05) * 0.3f).ToArray(), 2, 44100)),
            "two hours" => WithDataSize(wav[..(44 + (44100 * 4))], 7200L * 44100 * 4),
            "cut OGG" => File.ReadAllBytes(ShippedOgg)[..300_000],
            "cut WAV" => wav[..(wav.Length / 2)],
            _ => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "AutoChart", "song.mp3"))[..40_000],
        };
        string ext = what switch { "cut OGG" => ".ogg", "cut MP3" => ".mp3", _ => ".wav" };
        string file = box.InputFile("input" + ext, bytes);

        var summary = Import(box, null, file);

        var skipped = Assert.Single(summary.Skipped);
        Assert.Contains(reason, skipped.Reason, StringComparison.Ordinal);
        Assert.Empty(summary.Added);
        Assert.False(Directory.Exists(box.Songs) && Directory.EnumerateFileSystemEntries(box.Songs).Any(), $"{what}: the library holds something");
        Assert.False(Directory.Exists(Path.Combine(box.Data, SongLibrary.StagingName)));
    }

    [Fact]
    public void ASilentFileIsKeptWithoutChartsAndSaysWhy()
    {
        using var box = new ImportSandbox();
        string file = box.InputFile("quiet.wav", Wav(new PcmAudio(new float[44100 * 2 * 15], 2, 44100)));

        var song = Assert.Single(Import(box, null, file).Added);

        Assert.Contains(Library.AutoChart.AutoChart.SilentExplanation, song.Notes);
        Assert.Empty(ImportSandbox.Charts(song.Folder));
        Assert.Equal(Library.AutoChart.AutoChart.SilentExplanation, SongLibrary.ReadRecord(song.Folder)!.explanation);
        Assert.True(File.Exists(Path.Combine(song.Folder, "Music", "Music.wav")));
    }

    [Fact]
    public void NewChartsAtAThinnerMixReplaceTheGeneratedOnesAndHumanChartsStay()
    {
        using var box = new ImportSandbox();
        var song = Assert.Single(Import(box, null, box.InputFile("song.wav", SongWav.Value)).Added);
        var before = ImportSandbox.Charts(song.Folder);
        string recordBefore = File.ReadAllText(Path.Combine(song.Folder, LibraryRecord.FileName));

        var levels = ChartRemaker.Remake(song.Folder, new AutoChartOptions { Density = 0.5f });

        var after = ImportSandbox.Charts(song.Folder);
        Assert.Equal(4, levels.Count);
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before.Keys, h => Assert.True(after[h].Meta.trueNoteCount < before[h].Meta.trueNoteCount, $"{h}: {before[h].Meta.trueNoteCount} → {after[h].Meta.trueNoteCount}"));
        Assert.All(after.Values, c => Assert.Equal(before[Hard.Intuition].Meta.musicName, c.Meta.musicName));
        Assert.Equal(levels, after.OrderBy(c => c.Key).Select(c => c.Value.Meta.chartLevel));
        Assert.NotEqual(recordBefore, File.ReadAllText(Path.Combine(song.Folder, LibraryRecord.FileName)));
        Assert.Equal([".", "Background", "ChartFile", "Music", LibraryRecord.FileName], Directory.EnumerateFileSystemEntries(song.Folder).Select(Path.GetFileName).Append(".").Order(StringComparer.Ordinal));

        // A song whose chart was made by people is refused, its files untouched.
        string human = Path.Combine(song.Folder, "ChartFile", "Reason", "MetaData.json");
        var meta = MetaDataReader.Read(File.ReadAllText(human));
        meta.chartWriter = "Somebody";
        File.WriteAllText(human, ChartJsonWriter.Write(meta));
        var snapshot = box.Snapshot();
        var e = Assert.Throws<ImportException>(() => ChartRemaker.Remake(song.Folder));
        Assert.Contains("made by people", e.Message, StringComparison.Ordinal);
        Assert.Equal(snapshot, box.Snapshot());
    }

    [Fact]
    public void ASongImportedFromAnotherGameKeepsItsCharts()
    {
        using var box = new ImportSandbox();
        var song = Assert.Single(box.Import(box.Input("mania", "osu/mania.osu", "click.ogg")).Added);
        var snapshot = box.Snapshot();

        var e = Assert.Throws<ImportException>(() => ChartRemaker.Remake(song.Folder));

        Assert.Contains("not from the audio", e.Message, StringComparison.Ordinal);
        Assert.Equal(snapshot, box.Snapshot());
    }

    /// <summary>16-bit PCM WAV bytes of <paramref name="audio"/>.</summary>
    internal static byte[] Wav(PcmAudio audio)
    {
        int channels = audio.Channels, frames = (int)audio.Frames;
        var bytes = new byte[44 + (frames * channels * 2)];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), audio.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), audio.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * channels * 2);
        for (int i = 0; i < frames * channels; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + (i * 2)), (short)Math.Round(Math.Clamp(audio.Samples[i], -1f, 1f) * 32767));
        }

        return bytes;
    }

    /// <summary>The WAV with its RIFF and data sizes claiming <paramref name="dataBytes"/> bytes of sound.</summary>
    private static byte[] WithDataSize(byte[] wav, long dataBytes)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(4), (uint)(dataBytes + 36));
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), (uint)dataBytes);
        return wav;
    }

    private sealed class Recorder(List<ImportProgress> seen) : IProgress<ImportProgress>
    {
        public void Report(ImportProgress value)
        {
            lock (seen)
            {
                seen.Add(value);
            }
        }
    }
}
