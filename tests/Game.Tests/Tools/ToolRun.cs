using Framebeat.Tools;
using Framebeat.Tools.Content;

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
        var path = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        Media.WriteWav(path, new float[(int)Math.Round(seconds * 8000)], 8000);
        return path;
    }

    public void Dispose() => folder.Delete(true);
}
