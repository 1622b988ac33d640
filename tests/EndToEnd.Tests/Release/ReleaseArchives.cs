using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>
/// The release archives that tools/publish.sh made, in the folder FRAMEBEAT_RELEASE names (relative to the repository
/// root, or absolute). Without it the release tests skip; with it a missing archive fails them.
/// </summary>
internal static class ReleaseArchives
{
    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    public static string? Folder => Environment.GetEnvironmentVariable("FRAMEBEAT_RELEASE") is { Length: > 0 } folder
        ? Path.GetFullPath(folder, E2EEnvironment.RepoRoot())
        : null;

    public static string? SkipReason => Folder is null ? "no release archives (tools/publish.sh, then set FRAMEBEAT_RELEASE=out/release)" : null;

    /// <summary>The one version of Directory.Build.props.</summary>
    public static string Version { get; } = XDocument.Load(Path.Combine(E2EEnvironment.RepoRoot(), "Directory.Build.props"))
        .Descendants("Version").Single().Value;

    public static string Archive(string platform)
    {
        var path = Path.Combine(Folder!, $"framebeat-{Version}-{platform}" + (platform == "linux-x64" ? ".tar.gz" : ".zip"));
        Assert.True(File.Exists(path), $"the release archive {path} is missing");
        return path;
    }

    /// <summary>Every file of an archive by its path: its bytes and its Unix mode.</summary>
    public static Dictionary<string, (byte[] Data, UnixFileMode Mode)> Read(string platform)
    {
        var path = Archive(platform);
        var files = new Dictionary<string, (byte[], UnixFileMode)>(StringComparer.Ordinal);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var stream = entry.Open();
                files[entry.FullName] = (ReadAll(stream), (UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF));
            }
        }
        else
        {
            using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    files[entry.Name] = (entry.DataStream is null ? [] : ReadAll(entry.DataStream), entry.Mode);
                }
            }
        }
        Assert.NotEmpty(files);
        return files;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
