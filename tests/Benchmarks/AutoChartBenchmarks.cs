using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Audio;
using Library.AutoChart;

namespace Framebeat.Benchmarks;

/// <summary>
/// Charts from a bare song: the analysis of the decoded audio and the four charts with their picture
/// (<see cref="AutoChart.Generate"/>), against the song's length (the target: at most 2 % of it, a 3-minute song in
/// 3.6 s) and the decoded audio's size (the target: at most 4 times as much memory). The songs are a shipped one
/// (85 s) and, where Debian's fretsonfire-songs-sectoid is installed, a 3½-minute song of it (its stems mixed), else
/// a 3-minute song made of the shipped one played twice over. The decoding of the file is measured beside it.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AutoChartBenchmarks
{
    private const string Sectoid = "/usr/share/games/fretsonfire/data/songs/sectoid/Escape from chaosland";

    private PcmAudio audio = null!;
    private string file = "";

    [Params("shipped song", "3-minute song")]
    public string Song { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        file = Path.Combine(SelectionHost.Assets(), "MusicPack", "Single", "Lumen Drift", "Music", "Music.ogg");
        var shipped = SongAudio.Decode(file, null, default);
        if (Song.StartsWith("shipped", StringComparison.Ordinal))
        {
            audio = shipped;
        }
        else if (Directory.Exists(Sectoid))
        {
            var song = SongAudio.Decode(Path.Combine(Sectoid, "song.ogg"), null, default);
            var guitar = SongAudio.Decode(Path.Combine(Sectoid, "guitar.ogg"), null, default);
            var mix = new float[Math.Max(song.Samples.Length, guitar.Samples.Length)];
            for (int i = 0; i < mix.Length; i++)
            {
                mix[i] = ((i < song.Samples.Length ? song.Samples[i] : 0) + (i < guitar.Samples.Length ? guitar.Samples[i] : 0)) / 2;
            }

            audio = new PcmAudio(mix, 1, song.SampleRate);
            file = Path.Combine(Sectoid, "song.ogg");
        }
        else
        {
            audio = new PcmAudio([.. shipped.Samples, .. shipped.Samples, .. shipped.Samples[..(shipped.SampleRate * 10)]], 1, shipped.SampleRate);
        }

        Console.WriteLine($"// {Song}: {audio.Seconds:0.0} s of audio, {audio.Bytes / 1e6:0.0} MB decoded (mono float), {audio.Bytes * 2 / 1e6:0.0} MB as stereo float");
    }

    [Benchmark(Description = "analyse and chart")]
    public int Generate() => AutoChart.Generate(audio, new SongTags("Benchmark", "")).Charts.Count;

    [Benchmark(Description = "decode the file")]
    public long Decode() => SongAudio.Decode(file, null, default).Frames;
}
