using System.Text.RegularExpressions;
using Framebeat.Engine;
using UtilityCode;

namespace Framebeat.Game.Tests.Language;

/// <summary>The packaged tables (assets/Lang) against each other.</summary>
public sealed partial class TextTablesTests
{
    private static IReadOnlyList<TextTable> Tables => UtilityCode.Language.ReadTables(Path.Combine(Application.dataPath, UtilityCode.Language.Folder));

    [Fact]
    public void ThereAreChineseAndEnglishAndEachNamesItself()
    {
        var tables = Tables;
        Assert.Equal(["zh", "en"], tables.Select(t => t.Code));
        Assert.Equal(["中文", "English"], tables.Select(t => t.Name));
    }

    [Fact]
    public void EveryKeyIsInEveryTableWithAText()
    {
        var tables = Tables;
        var all = tables.SelectMany(t => t.Texts.Keys).ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var table in tables)
        {
            faults.AddRange(all.Where(k => !table.Texts.ContainsKey(k)).Order(StringComparer.Ordinal).Select(k => $"{table.Code} lacks \"{k}\""));
            faults.AddRange(table.Texts.Where(p => p.Value.Trim().Length == 0).Select(p => $"{table.Code}: \"{p.Key}\" is empty"));
            faults.AddRange(table.Texts.Keys.Where(k => !TextForms.Key().IsMatch(k)).Select(k => $"{table.Code}: \"{k}\" is not a key of the form screen.element"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A text's format arguments and rich-text tags are the same in every language: a lost "{0}" drops the value, an
    /// extra "{1}" throws when the text is formatted, and a link must lead to the same place.
    /// </summary>
    [Fact]
    public void FormatArgumentsLinksAndTagsAgreeAcrossTheTables()
    {
        var tables = Tables;
        var source = tables[0];
        var faults = new List<string>();
        foreach (var (key, text) in source.Texts)
        {
            foreach (var table in tables.Skip(1))
            {
                if (!table.TryGet(key, out var other)) continue;
                foreach (var (what, pattern) in new[] { ("arguments", Argument()), ("links", Link()), ("tags", Tag()) })
                {
                    var expected = pattern.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);
                    var actual = pattern.Matches(other).Select(m => m.Value).Order(StringComparer.Ordinal);
                    if (!expected.SequenceEqual(actual))
                        faults.Add($"\"{key}\": the {what} of {table.Code} ({string.Join(" ", actual)}) are not those of {source.Code} ({string.Join(" ", expected)})");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [GeneratedRegex(@"(?<!\{)\{\d+(,-?\d+)?(:[^}]*)?\}")]
    private static partial Regex Argument();

    [GeneratedRegex(@"<link=[^>]*>")]
    private static partial Regex Link();

    [GeneratedRegex(@"</?(b|size|color|link)\b")]
    private static partial Regex Tag();
}
