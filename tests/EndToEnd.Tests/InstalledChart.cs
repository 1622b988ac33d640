using System.Text.Json.Nodes;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Puts the still chart (tests/EndToEnd.Tests/Fixtures/Stillframe) among the built game's packaged songs for one
/// run, under <paramref name="song"/> and with the song length <paramref name="musicLength"/> when one is given, and
/// removes it afterwards; it is a test chart, not a shipped song.
/// </summary>
internal sealed class InstalledChart : IDisposable
{
    public InstalledChart(string gameAssembly, string song = "Stillframe", double? musicLength = null)
    {
        Song = Path.Combine(Path.GetDirectoryName(gameAssembly)!, "assets", "MusicPack", "Single", song);
        var folder = Directory.CreateDirectory(Path.Combine(Song, "ChartFile", "Intuition")).FullName;
        var source = Path.Combine(E2EEnvironment.RepoRoot(), "tests", "EndToEnd.Tests", "Fixtures", "Stillframe");
        File.Copy(Path.Combine(source, "Chart.json"), Path.Combine(folder, "Chart.json"), overwrite: true);
        var meta = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "MetaData.json")))!;
        if (musicLength is { } length)
        {
            meta["musicLength"] = length;
        }
        File.WriteAllText(Path.Combine(folder, "MetaData.json"), meta.ToJsonString());
        Chart = Path.Combine(folder, "Chart.json");
    }

    public string Song { get; }

    public string Chart { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Song, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
