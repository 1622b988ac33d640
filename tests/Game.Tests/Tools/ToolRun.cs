using Framebeat.Tools;

namespace Framebeat.Game.Tests.Tools;

/// <summary>Runs one tool command in process, capturing its exit code and its two output streams.</summary>
internal static class ToolRun
{
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");
}

/// <summary>A temporary folder removed with its contents at the end of a test.</summary>
internal sealed class TempFolder : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("framebeat-tools-test-");

    public string Path => folder.FullName;

    /// <summary>Writes <paramref name="text"/> to a file under the folder (creating its folders) and returns its path.</summary>
    public string Write(string relative, string text)
    {
        var path = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes a silent 16-bit mono WAV file of <paramref name="seconds"/> at 8 kHz and returns its path.</summary>
    public string WriteSilence(string relative, double seconds)
    {
        const int rate = 8000;
        var frames = (int)Math.Round(seconds * rate);
        var path = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + (frames * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        writer.Write(new byte[frames * 2]);
        return path;
    }

    public void Dispose() => folder.Delete(true);
}
