using System.Text.RegularExpressions;

namespace Framebeat.Game.Tests.Architecture;

/// <summary>
/// The layering of the game's code, read from the built assembly: the records (<c>Data.*</c>), the scene-wide services
/// (<c>Manager</c>), the playfield objects (<c>Controller</c>) and the utilities (<c>UtilityCode.*</c>) use no type of a
/// screen (<c>Scenes.*</c>), except the edges docs/ARCHITECTURE.md lists with their reason, and that list holds no
/// edge that is gone.
/// </summary>
public partial class LayeringTests
{
    private static bool InLayer(string? ns, string layer) => ns == layer || (ns?.StartsWith(layer + ".", StringComparison.Ordinal) ?? false);

    /// <summary>A namespace of the layers below the screens.</summary>
    internal static bool IsBelowScreens(string? ns) => InLayer(ns, "Data") || ns is "Manager" or "Controller" || InLayer(ns, "UtilityCode");

    /// <summary>Every use of a screen's type by the code below the screens, as (user, used) full names.</summary>
    internal static IReadOnlySet<(string From, string To)> EdgesIntoScreens(System.Reflection.Assembly assembly)
        => assembly.GetTypes()
            .Where(t => t.DeclaringType is null && IsBelowScreens(t.Namespace))
            .SelectMany(t => TypeReferences.Of(t)
                .Where(r => r.Assembly == assembly && InLayer(r.Namespace, "Scenes"))
                .Select(r => (t.FullName!, r.FullName!)))
            .ToHashSet();

    /// <summary>The edges the map allows: the rows of its section "Edges across the layers" (user, used type, reason).</summary>
    internal static IReadOnlySet<(string From, string To)> ListedEdges()
    {
        var map = File.ReadAllText(Path.Combine(SourceFile.RepositoryRoot(), "docs", "ARCHITECTURE.md"));
        int start = map.IndexOf(EdgesHeading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"docs/ARCHITECTURE.md has no section \"{EdgesHeading}\"");
        int end = map.IndexOf("\n## ", start + EdgesHeading.Length, StringComparison.Ordinal);
        var section = end < 0 ? map[start..] : map[start..end];
        return EdgeRow().Matches(section).Select(m => (m.Groups["from"].Value, m.Groups["to"].Value)).ToHashSet();
    }

    private const string EdgesHeading = "## Edges across the layers";

    [Fact]
    public void CodeBelowTheScreensUsesOnlyTheScreenTypesTheMapListsWithTheirReason()
    {
        var found = EdgesIntoScreens(typeof(Manager.JudgeManager).Assembly);
        var listed = ListedEdges();
        var unlisted = found.Except(listed).Select(e => $"{e.From} uses {e.To}, which the map does not list").ToList();
        var gone = listed.Except(found).Select(e => $"the map lists {e.From} -> {e.To}, which the code no longer has").ToList();
        Assert.True(unlisted.Count + gone.Count == 0, string.Join("\n", unlisted.Concat(gone)));
    }

    [Fact]
    public void TheReadingFindsUsesInSignaturesBodiesLambdasAndGenericArguments()
    {
        var found = TypeReferences.Of(typeof(Probe));
        Assert.Contains(typeof(System.Text.StringBuilder), found);   // a field
        Assert.Contains(typeof(System.Numerics.Vector2), found);     // a parameter
        Assert.Contains(typeof(System.Globalization.CultureInfo), found); // a property read in a body
        Assert.Contains(typeof(System.Text.Rune), found);            // a generic argument inside a lambda
        Assert.Contains(typeof(Uri), found);                         // a constructor called in an iterator
        Assert.DoesNotContain(typeof(Probe), found);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1823", Justification = "read by reflection")]
    private sealed class Probe
    {
        private readonly System.Text.StringBuilder text = new();

        public static float Length(System.Numerics.Vector2 v) => v.Length();

        public static string Culture() => System.Globalization.CultureInfo.InvariantCulture.Name;

        public static Func<int> Count() => () => new List<System.Text.Rune>().Count;

        public static IEnumerable<string> Addresses()
        {
            yield return new Uri("https://example.org/").Host;
        }

        public override string ToString() => text.ToString();
    }

    [GeneratedRegex(@"^\|\s*`(?<from>[\w.]+)`\s*\|\s*`(?<to>[\w.]+)`\s*\|\s*[^|\s][^|]*\|", RegexOptions.Multiline)]
    private static partial Regex EdgeRow();
}
