using System.Xml.Linq;

namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>The one version of Directory.Build.props is the one the changelog, the software-centre entry and the game name.</summary>
public sealed class VersionTests
{
    private static readonly string Root = E2EEnvironment.RepoRoot();

    [Fact]
    public void TheChangelogAndTheSoftwareCentreEntryHaveTheVersion()
    {
        var version = ReleaseArchives.Version;
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$", version);
        Assert.Contains(File.ReadAllLines(Path.Combine(Root, "CHANGELOG.md")), l => l.StartsWith($"## {version} ", StringComparison.Ordinal) || l == $"## {version}");
        var metainfo = XDocument.Load(Path.Combine(Root, "packaging", "linux", "example.framebeat.Framebeat.metainfo.xml"));
        Assert.Equal(version, metainfo.Descendants("release").First().Attribute("version")!.Value);
    }

    [Fact]
    public void TheBuiltGameCarriesTheVersion()
    {
        var assembly = System.Reflection.AssemblyName.GetAssemblyName(E2EEnvironment.GameAssembly());
        Assert.Equal(ReleaseArchives.Version.Split('-')[0], assembly.Version!.ToString(3));
    }
}
