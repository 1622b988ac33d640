using System.Text.Json;
using System.Text.RegularExpressions;

namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.md against what the game ships: every package of the built game (as its deps.json lists them,
/// dependencies of dependencies included, which is what a published folder holds) has a section with its licence
/// text, no section names a package that is no longer shipped, the about page lists every package at its version,
/// and the fonts' licence texts are the ones kept beside the fonts.
/// </summary>
public sealed partial class NoticesTests
{
    private static readonly string Root = E2EEnvironment.RepoRoot();

    [Fact]
    public void EveryShippedPackageHasItsLicenceTextAndNoSectionIsStale()
    {
        var shipped = ShippedPackages();
        var sections = Sections(File.ReadAllText(Path.Combine(Root, "THIRD-PARTY-NOTICES.md")));
        var missing = shipped.Where(p => !sections.ContainsKey(p)).ToList();
        Assert.True(missing.Count == 0, "THIRD-PARTY-NOTICES.md has no section for " + string.Join(", ", missing));
        var stale = sections.Keys.Where(p => !shipped.Contains(p)).ToList();
        Assert.True(stale.Count == 0, "THIRD-PARTY-NOTICES.md names packages the game does not ship: " + string.Join(", ", stale));
        foreach (var package in shipped)
        {
            // The licence itself, not only its name: a fenced text of some length in the package's section.
            Assert.True(sections[package].Length >= 400, $"the section of {package} holds no licence text");
        }
    }

    [Fact]
    public void TheAboutPageListsEveryShippedPackageAtItsVersion()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets", "Config", "Settings.json")));
        var listed = settings.RootElement.GetProperty("about").GetProperty("libraries").EnumerateArray()
            .Select(l => l.GetProperty("name").GetString() + " " + l.GetProperty("version").GetString())
            .ToHashSet(StringComparer.Ordinal);
        var missing = ShippedPackages().Where(p => !listed.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "the about page (assets/Config/Settings.json) does not list " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Fonts/OFL.txt")]
    [InlineData("DejaVu-LICENSE.txt")]
    public void TheFontLicencesAreTheTextsKeptBesideTheFonts(string file)
    {
        var notices = Normalise(File.ReadAllText(Path.Combine(Root, "THIRD-PARTY-NOTICES.md")));
        Assert.Contains(Normalise(File.ReadAllText(Path.Combine(Root, "assets", file))), notices, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryShippedFontFileIsNamedInTheNotices()
    {
        var notices = File.ReadAllText(Path.Combine(Root, "THIRD-PARTY-NOTICES.md"));
        var fonts = Directory.GetFiles(Path.Combine(Root, "assets"), "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".otf" or ".ttf" or ".ttc" or ".woff" or ".woff2")
            .Select(Path.GetFileName).ToList();
        Assert.NotEmpty(fonts);
        Assert.All(fonts, f => Assert.Contains(f!, notices, StringComparison.Ordinal));
    }

    /// <summary>"Id Version" of every NuGet package in the built game's deps.json.</summary>
    internal static HashSet<string> ShippedPackages()
    {
        var deps = Path.ChangeExtension(E2EEnvironment.GameAssembly(), ".deps.json");
        using var document = JsonDocument.Parse(File.ReadAllText(deps));
        var packages = document.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package")
            .Select(l => l.Name.Replace('/', ' '))
            .ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(packages);
        return packages;
    }

    /// <summary>
    /// The package sections of the notices: each "## " heading lists one or more "Id Version" (comma-separated) and
    /// owns the fenced texts up to the next heading. Headings that are not packages (the runtime, the fonts) are left out.
    /// </summary>
    private static Dictionary<string, string> Sections(string notices)
    {
        var sections = new Dictionary<string, string>(StringComparer.Ordinal);
        var parts = HeadingPattern().Split(notices);
        // Split keeps the captured heading texts: [before, heading1, body1, heading2, body2, ...].
        for (int i = 1; i + 1 < parts.Length; i += 2)
        {
            var fenced = string.Concat(FencePattern().Matches(parts[i + 1]).Select(m => m.Groups[1].Value));
            foreach (var item in parts[i].Split(", "))
            {
                if (PackagePattern().IsMatch(item))
                {
                    sections[item] = fenced;
                }
            }
        }
        return sections;
    }

    private static string Normalise(string text) => string.Join('\n', text.Replace("\r\n", "\n", StringComparison.Ordinal).Trim().Split('\n').Select(l => l.TrimEnd()));

    [GeneratedRegex(@"^## (.+)$", RegexOptions.Multiline)]
    private static partial Regex HeadingPattern();

    [GeneratedRegex(@"```text\n(.*?)\n```", RegexOptions.Singleline)]
    private static partial Regex FencePattern();

    [GeneratedRegex(@"^[A-Za-z][\w.]* \d+(\.\d+)+$")]
    private static partial Regex PackagePattern();
}
