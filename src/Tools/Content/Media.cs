using System.Diagnostics;
using System.Text;

namespace Framebeat.Tools.Content;

/// <summary>Writing sound and picture files, and running the external encoders with argument lists.</summary>
internal static class Media
{
    public static string Oggenc { get; set; } = "/usr/bin/oggenc";

    public static string Convert { get; set; } = "/usr/bin/convert";

    /// <summary>Writes 16-bit mono PCM.</summary>
    public static void WriteWav(string path, float[] samples, int sampleRate = Synth.SampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        }
    }

    /// <summary>
    /// Encodes a WAV file to OGG Vorbis at the given quality. The stream serial number is fixed, so
    /// the same music always encodes to the same file.
    /// </summary>
    public static void EncodeOgg(string wavPath, string oggPath, int quality, string title, string artist, int serial)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        Run(Oggenc, ["--quiet", "-q", quality.ToString(invariant), "-s", serial.ToString(invariant),
            "-t", title, "-a", artist, "-c", "LICENSE=Framebeat project content", "-o", oggPath, wavPath]);
    }

    /// <summary>Writes a binary PPM picture (RGB, 8 bits a channel), which ImageMagick reads.</summary>
    public static void WritePpm(string path, int width, int height, byte[] rgb)
    {
        using var stream = File.Create(path);
        var header = Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        stream.Write(header);
        stream.Write(rgb);
    }

    public static void Run(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {stderr.Result}{stdout.Result}");
        }
    }
}
