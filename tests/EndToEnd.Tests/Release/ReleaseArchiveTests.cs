using System.Buffers.Binary;
using System.Xml.Linq;

namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>
/// The layout of the release archives, which cannot all run here: the licences and resources where each platform's
/// game finds them, a Windows executable that opens no console, macOS bundles with the keys Finder reads, and a Linux
/// archive with its menu entry, icons and installer.
/// </summary>
public sealed class ReleaseArchiveTests
{
    private const string AppId = "example.framebeat.Framebeat";

    private static readonly string Root = E2EEnvironment.RepoRoot();

    [ReleaseFact]
    public void EveryArchiveCarriesTheLicencesBesideTheResources()
    {
        var notices = File.ReadAllBytes(Path.Combine(Root, "THIRD-PARTY-NOTICES.md"));
        foreach (var platform in ReleaseArchives.Platforms)
        {
            var files = ReleaseArchives.Read(platform);
            var folder = platform.StartsWith("osx", StringComparison.Ordinal)
                ? "Framebeat.app/Contents/Resources/"
                : $"framebeat-{ReleaseArchives.Version}-{platform}/";
            foreach (var file in new[] { "LICENSE", "THIRD-PARTY-NOTICES.md", "dotnet-THIRD-PARTY-NOTICES.txt", "assets/CONTENT-LICENSE.md", "assets/Config/Settings.json", "assets/Icon/Framebeat.png" })
            {
                Assert.True(files.ContainsKey(folder + file), $"{platform}: {folder}{file} is missing");
            }
            Assert.Equal(notices, files[folder + "THIRD-PARTY-NOTICES.md"].Data);
        }
    }

    [ReleaseFact]
    public void TheWindowsExecutableIsAWindowedX64ProgramWithTheIcon()
    {
        var files = ReleaseArchives.Read("win-x64");
        var exe = files[$"framebeat-{ReleaseArchives.Version}-win-x64/Framebeat.exe"].Data;
        Assert.Equal("MZ"u8.ToArray(), exe[..2]);
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), exe[pe..(pe + 4)]);
        Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4)));
        int optional = pe + 24;
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional)));
        // IMAGE_SUBSYSTEM_WINDOWS_GUI (2): no console window; a console program would be 3.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional + 68)));
        // The icon's largest picture (the .ico's last entry, a PNG) is among the executable's resources.
        var ico = File.ReadAllBytes(Path.Combine(Root, "packaging", "icons", "framebeat.ico"));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var last = ico.AsSpan(6 + (16 * (count - 1)), 16);
        var png = ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(last[12..]), BinaryPrimitives.ReadInt32LittleEndian(last[8..]));
        Assert.True(exe.AsSpan().IndexOf(png) > 0, "the executable does not hold the icon");
    }

    [ReleaseFact]
    public void EveryPlatformsPrecompiledCodeIsForThatPlatform()
    {
        // A ReadyToRun image names its processor and system in the PE machine field (x64 0x8664 and arm64 0xAA64,
        // XOR 0x7B79 for Linux and 0x4644 for macOS); plain IL says 0x14C. Code compiled for another platform is
        // refused where it runs, and every method is compiled again at start.
        foreach (var (platform, folder, machine) in new[]
        {
            ("linux-x64", $"framebeat-{ReleaseArchives.Version}-linux-x64/", 0x8664 ^ 0x7B79),
            ("win-x64", $"framebeat-{ReleaseArchives.Version}-win-x64/", 0x8664),
            ("osx-x64", "Framebeat.app/Contents/MacOS/", 0x8664 ^ 0x4644),
            ("osx-arm64", "Framebeat.app/Contents/MacOS/", 0xAA64 ^ 0x4644),
        })
        {
            var files = ReleaseArchives.Read(platform);
            foreach (var assembly in new[] { "Framebeat.dll", "Framebeat.Game.dll", "Framebeat.Engine.dll", "MonoGame.Framework.dll" })
            {
                var image = files[folder + assembly].Data;
                int pe = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(0x3C));
                int found = BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(pe + 4));
                Assert.True(found == machine || found == 0x14C, $"{platform}: {assembly} holds code for machine 0x{found:X4}, not 0x{machine:X4}");
            }
        }
    }

    [ReleaseFact]
    public void TheMacBundlesHaveTheirLayoutAndTheKeysOfInfoPlist()
    {
        var icns = File.ReadAllBytes(Path.Combine(Root, "packaging", "icons", "framebeat.icns"));
        foreach (var (platform, cpu) in new[] { ("osx-x64", 0x01000007), ("osx-arm64", 0x0100000C) })
        {
            var files = ReleaseArchives.Read(platform);
            const string Contents = "Framebeat.app/Contents/";
            var plist = Plist(files[Contents + "Info.plist"].Data);
            Assert.Equal("APPL", plist["CFBundlePackageType"]);
            Assert.Equal(AppId, plist["CFBundleIdentifier"]);
            Assert.Equal("Framebeat", plist["CFBundleName"]);
            Assert.Equal("6.0", plist["CFBundleInfoDictionaryVersion"]);
            Assert.Equal(ReleaseArchives.Version.Split('-')[0], plist["CFBundleShortVersionString"]);
            Assert.Equal(ReleaseArchives.Version.Split('-')[0], plist["CFBundleVersion"]);
            Assert.Equal("true", plist["NSHighResolutionCapable"]);
            Assert.Equal("APPL????"u8.ToArray(), files[Contents + "PkgInfo"].Data);

            var (executable, mode) = files[Contents + "MacOS/" + plist["CFBundleExecutable"]];
            Assert.True(mode.HasFlag(UnixFileMode.UserExecute), $"{platform}: the executable is not marked executable");
            Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(executable));
            Assert.Equal(cpu, BinaryPrimitives.ReadInt32LittleEndian(executable.AsSpan(4)));
            // The bundle must not claim an older macOS than its executable was built for.
            Assert.True(System.Version.Parse(plist["LSMinimumSystemVersion"]) >= MinimumSystem(executable),
                $"{platform}: LSMinimumSystemVersion {plist["LSMinimumSystemVersion"]} is below the executable's {MinimumSystem(executable)}");

            Assert.Equal(icns, files[Contents + "Resources/" + plist["CFBundleIconFile"]].Data);
            Assert.Contains(Contents + "MacOS/libSDL2-2.0.0.dylib", files.Keys);
            Assert.Contains(Contents + "MacOS/libopenal.dylib", files.Keys);
            Assert.Contains(Contents + "MacOS/Framebeat.dll", files.Keys);
            Assert.DoesNotContain(files.Keys, f => f.StartsWith(Contents + "MacOS/assets/", StringComparison.Ordinal));
            Assert.All(files.Keys, f => Assert.StartsWith(Contents, f, StringComparison.Ordinal));
        }
    }

    [ReleaseFact]
    public void TheLinuxArchiveHasItsInstallerMenuEntryIconsAndSoftwareCentreEntry()
    {
        var files = ReleaseArchives.Read("linux-x64");
        var top = $"framebeat-{ReleaseArchives.Version}-linux-x64/";
        Assert.All(files.Keys, f => Assert.StartsWith(top, f, StringComparison.Ordinal));
        foreach (var program in new[] { "Framebeat", "install.sh" })
        {
            Assert.True(files[top + program].Mode.HasFlag(UnixFileMode.UserExecute), $"{program} is not marked executable");
        }
        Assert.Contains(top + "libSDL2-2.0.so.0", files.Keys);
        Assert.Contains(top + "libopenal.so", files.Keys);
        Assert.Contains(top + $"share/applications/{AppId}.desktop", files.Keys);
        foreach (var size in Directory.GetDirectories(Path.Combine(Root, "packaging", "icons", "hicolor")).Select(Path.GetFileName))
        {
            Assert.Contains(top + $"share/icons/hicolor/{size}/apps/framebeat.png", files.Keys);
        }
        var metainfo = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[top + $"share/metainfo/{AppId}.metainfo.xml"].Data));
        Assert.Equal(AppId, metainfo.Root!.Element("id")!.Value);
        Assert.Equal(ReleaseArchives.Version, metainfo.Descendants("release").First().Attribute("version")!.Value);
    }

    /// <summary>The key and value pairs of an Info.plist's top dictionary (true and false as "true" and "false").</summary>
    private static Dictionary<string, string> Plist(byte[] data)
    {
        var dict = XDocument.Parse(System.Text.Encoding.UTF8.GetString(data)).Root!.Element("dict")!.Elements().ToList();
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            pairs[dict[i].Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
        }
        return pairs;
    }

    /// <summary>The macOS version a 64-bit Mach-O file was built for (its LC_BUILD_VERSION command).</summary>
    private static Version MinimumSystem(byte[] macho)
    {
        int commands = BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(16));
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at));
            if (command == 0x32)
            {
                uint minos = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 12));
                return new Version((int)(minos >> 16), (int)((minos >> 8) & 0xFF));
            }
            at += BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(at + 4));
        }
        throw new InvalidOperationException("the executable names no minimum macOS version");
    }
}
