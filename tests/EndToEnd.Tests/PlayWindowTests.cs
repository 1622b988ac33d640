using System.Text;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// An autoplayed chart in the real window: the test chart (two boxes) is installed as a packaged song with a
/// plain 220 Hz tone as its music, opened with --play, photographed mid-play and recorded from the audio server.
/// </summary>
public sealed class PlayWindowTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>, IDisposable
{
    private const string Song = "E2E Test Song";
    private readonly string songFolder = Path.Combine(Path.GetDirectoryName(session.GameAssembly)!, "assets", "MusicPack", "Single", Song);

    [E2EFact]
    public void AutoplayedChartShowsItsBoxesWhereTheChartPutsThemAndSoundsMusicAndHitSounds()
    {
        InstallSong();
        using var recorder = new SinkRecorder(session);
        var shot = Path.Combine(session.WorkDirectory, "play.png");
        using var game = session.Launch(["--windowed", $"{W}x{H}", "--play", Song, "Reason", "--autoplay", "--screenshot-after", "5.5", shot, "--quit-after", "9"]);
        game.WaitForLine("screenshot: ", Startup);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(40)));
        var samples = recorder.Stop();
        output.WriteLine(game.Output);
        Assert.Contains(game.Lines, l => l.StartsWith("ProgressManager:dspTime:", StringComparison.Ordinal));

        // The boxes rest at viewport x 0.3 and 0.7, scaled 3: their frames span ±3 units (72 px a unit) around them.
        var image = RgbImage.ReadPng(shot);
        const int unit = H / 10;
        foreach (int cx in new[] { (int)(0.3 * W), (int)(0.7 * W) })
        {
            Assert.True(image.CountBright(cx - 3 * unit - 3, 250, 7, 20) > 0, $"left edge of the box at {cx}");
            Assert.True(image.CountBright(cx + 3 * unit - 3, 450, 7, 20) > 0, $"right edge of the box at {cx}");
            Assert.True(image.CountBright(cx - 40, H / 2 - 3 * unit - 3, 20, 7) > 0, $"top edge of the box at {cx}");
            Assert.True(image.CountBright(cx - 150, H / 2 - 3, 20, 7) > 0, $"judge line of the box at {cx}");
        }

        // Music: the tone is heard; hit sounds: bursts at the tap sound's pitch, which the tone does not contain.
        Assert.True(Rms(samples) > 0.05, "the music is heard");
        // Outside the frames, left of the first box, the screen is the dark backdrop.
        Assert.Equal(0, image.CountBright(40, 200, 60, 300));
        var energy = new List<double>();
        for (int i = 0; i + 960 <= samples.Length; i += 960)
        {
            energy.Add(Goertzel(samples, i, 960, 1320));
        }
        var sorted = energy.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        int bursts = 0;
        for (int i = 1; i < energy.Count; i++)
        {
            if (energy[i] > 8 * median + 1e-4 && energy[i - 1] <= 8 * median + 1e-4)
            {
                bursts++;
            }
        }
        Assert.True(bursts >= 4, $"hit-sound bursts: {bursts}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(songFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void InstallSong()
    {
        var fixtures = Path.Combine(E2EEnvironment.RepoRoot(), "tests", "Game.Tests", "Fixtures", "Gameplay");
        var charts = Path.Combine(songFolder, "ChartFile", "Reason");
        Directory.CreateDirectory(charts);
        File.Copy(Path.Combine(fixtures, "Chart.json"), Path.Combine(charts, "Chart.json"), overwrite: true);
        File.Copy(Path.Combine(fixtures, "MetaData.json"), Path.Combine(charts, "MetaData.json"), overwrite: true);
        var music = Path.Combine(songFolder, "Music");
        Directory.CreateDirectory(music);
        File.WriteAllBytes(Path.Combine(music, "Music.wav"), ToneWav(220, 0.3, 20));
    }

    private static byte[] ToneWav(double frequency, double amplitude, double seconds)
    {
        int n = (int)(48000 * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(48000);
        w.Write(48000 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        for (int i = 0; i < n; i++)
        {
            w.Write((short)(Math.Sin(2 * Math.PI * frequency * i / 48000) * amplitude * 32767));
        }
        w.Flush();
        return stream.ToArray();
    }

    private static double Rms(short[] samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s / 32768.0 * (s / 32768.0);
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    private static double Goertzel(short[] samples, int start, int count, double frequency)
    {
        double k = 2 * Math.Cos(2 * Math.PI * frequency / 48000), s1 = 0, s2 = 0;
        for (int i = start; i < start + count; i++)
        {
            double s0 = samples[i] / 32768.0 + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - k * s1 * s2)) / count;
    }
}
