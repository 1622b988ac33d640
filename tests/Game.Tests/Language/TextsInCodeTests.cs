using System.Text.RegularExpressions;
using Framebeat.Engine;
using Framebeat.Game.Tests.Architecture;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Newtonsoft.Json.Linq;
using UtilityCode;

namespace Framebeat.Game.Tests.Language;

/// <summary>
/// The game's code and configuration against the text tables: a text the player reads lives in assets/Lang, never as
/// a literal of the code or a text of a configuration section, and every key they name is in the tables.
/// </summary>
public sealed partial class TextsInCodeTests
{
    /// <summary>
    /// Chinese in the code that is not a screen's text, each with its reason: the fixed error messages the player is
    /// asked to send a screenshot of, and names that are never shown.
    /// </summary>
    private static readonly (string File, string Start, string Why)[] KeptChinese =
    [
        ("Game/judgement/NoteController.cs", "如果你看到这条消息", "a fixed error message for a screenshot"),
        ("Game/judgement/Grade.cs", "如果你看到这条消息", "a fixed error message for a screenshot"),
        ("Game/timing/PauseScreen.cs", "暂停画布", "the pause canvas's object name"),
        ("Game/screens/settings/Content/HitSoundMode.cs", "没有这个模式", "a log line"),
    ];

    /// <summary>Letters the screens show that are not words of a language.</summary>
    private static readonly (string File, string Text, string Why)[] KeptSymbols =
    [
        ("Game/timing/PauseScreen.cs", "II", "the pause button's symbol"),
    ];

    [Fact]
    public void NoScreenCodeHoldsAChineseOrEnglishTextOfItsOwn()
    {
        var faults = new List<string>();
        foreach (var (path, root) in GameSources())
        {
            foreach (var token in root.DescendantTokens().Where(IsText))
            {
                var text = token.ValueText;
                if (IsLogOrFault(token)) continue;
                var line = token.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (TextForms.HasChinese(text))
                {
                    if (!KeptChinese.Any(k => path == k.File && text.StartsWith(k.Start, StringComparison.Ordinal)))
                        faults.Add($"{path}:{line}: Chinese text \"{Short(text)}\"");
                }
                else if (IsShownText(token) && Words().IsMatch(text) && !TextForms.Key().IsMatch(text)
                    && !KeptSymbols.Any(k => path == k.File && text == k.Text))
                {
                    faults.Add($"{path}:{line}: the text \"{Short(text)}\" is shown as it is written");
                }
            }
        }
        Assert.True(faults.Count == 0, "visible texts belong in assets/Lang (use a key):\n" + string.Join("\n", faults));
    }

    [Fact]
    public void NoConfigurationSectionHoldsAChineseText()
    {
        var faults = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Application.dataPath, "Config"), "*.json"))
        {
            // The engine's demo scene is a test bed of the text drawing, not a screen of the game.
            if (Path.GetFileName(file) == "Demo.json") continue;
            foreach (var value in JToken.Parse(File.ReadAllText(file)).SelectTokens("$..*").OfType<JValue>())
            {
                if (value.Value is string text && TextForms.HasChinese(text))
                    faults.Add($"{Path.GetFileName(file)} {value.Path}: \"{Short(text)}\"");
            }
        }
        Assert.True(faults.Count == 0, "configuration names keys of assets/Lang, not texts:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Every key the code or the configuration names (a text of the form screen.element whose screen is one the tables
    /// know), and every key the about page makes from its list, is in the tables.
    /// </summary>
    [Fact]
    public void EveryKeyTheCodeAndTheConfigurationNameIsInTheTables()
    {
        var table = UtilityCode.Language.ReadTables(Path.Combine(Application.dataPath, UtilityCode.Language.Folder))[0];
        var screens = table.Texts.Keys.Select(k => k[..k.IndexOf('.', StringComparison.Ordinal)]).ToHashSet(StringComparer.Ordinal);
        var named = new List<(string Where, string Key)>();
        foreach (var (path, root) in GameSources())
        {
            foreach (var token in root.DescendantTokens().Where(t => t.IsKind(SyntaxKind.StringLiteralToken)))
                named.Add(($"{path}:{token.GetLocation().GetLineSpan().StartLinePosition.Line + 1}", token.ValueText));
        }
        foreach (var file in Directory.GetFiles(Path.Combine(Application.dataPath, "Config"), "*.json"))
        {
            foreach (var value in JToken.Parse(File.ReadAllText(file)).SelectTokens("$..*").OfType<JValue>())
            {
                if (value.Value is string text) named.Add(($"{Path.GetFileName(file)} {value.Path}", text));
            }
        }
        var about = Framebeat.Engine.Configuration.Config.Load<Scenes.Settings.SettingsConfig>().about;
        named.AddRange(about.libraries.Select(l => ($"the about page's {l.name}", l.UseKey)));
        named.AddRange(about.licences.Select(l => ($"the about page's {l.path}", l.HeadingKey)));
        var faults = named
            .Where(n => TextForms.Key().IsMatch(n.Key) && screens.Contains(n.Key[..n.Key.IndexOf('.', StringComparison.Ordinal)]) && !table.TryGet(n.Key, out _))
            .Select(n => $"{n.Where}: \"{n.Key}\"")
            .ToList();
        Assert.True(faults.Count == 0, "keys no table has:\n" + string.Join("\n", faults));
    }

    private static IEnumerable<(string Path, CompilationUnitSyntax Root)> GameSources()
    {
        var src = Path.Combine(SourceFile.RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "Game"), "*.cs", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (path.StartsWith("Game/bin/", StringComparison.Ordinal) || path.StartsWith("Game/obj/", StringComparison.Ordinal)) continue;
            yield return (path, CSharpSyntaxTree.ParseText(File.ReadAllText(file)).GetCompilationUnitRoot());
        }
    }

    private static bool IsText(SyntaxToken token) =>
        token.IsKind(SyntaxKind.StringLiteralToken) || token.IsKind(SyntaxKind.InterpolatedStringTextToken)
        || token.IsKind(SyntaxKind.SingleLineRawStringLiteralToken) || token.IsKind(SyntaxKind.MultiLineRawStringLiteralToken);

    /// <summary>A text of a log line or of an exception (they stay in the language they are written in).</summary>
    private static bool IsLogOrFault(SyntaxToken token)
    {
        foreach (var node in token.Parent!.AncestorsAndSelf())
        {
            switch (node)
            {
                case ThrowStatementSyntax or ThrowExpressionSyntax:
                    return true;
                case ObjectCreationExpressionSyntax creation when creation.Type.ToString().EndsWith("Exception", StringComparison.Ordinal):
                    return true;
                case InvocationExpressionSyntax call when call.Expression.ToString() is var name
                    && (name.StartsWith("Debug.", StringComparison.Ordinal) || name.Contains("Log", StringComparison.Ordinal)):
                    return true;
                case MemberDeclarationSyntax or StatementSyntax:
                    return false;
            }
        }
        return false;
    }

    /// <summary>A literal given to what shows it: a label's text, the text hook, a dialog, or the kit's label and button text.</summary>
    private static bool IsShownText(SyntaxToken token)
    {
        var literal = token.Parent!.AncestorsAndSelf().FirstOrDefault(n => n is LiteralExpressionSyntax or InterpolatedStringExpressionSyntax);
        if (literal?.Parent is AssignmentExpressionSyntax assignment)
            return assignment.Left.ToString().EndsWith(".text", StringComparison.Ordinal) || assignment.Left.ToString() == "text";
        if (literal?.Parent is not ArgumentSyntax { Parent: ArgumentListSyntax { Parent: InvocationExpressionSyntax call } arguments } argument)
            return false;
        var name = call.Expression.ToString();
        if (name is "ScreenText.Set" or "ScreenText.Plain" || name.EndsWith("ShowChoice", StringComparison.Ordinal)
            || name.EndsWith("ShowMessage", StringComparison.Ordinal) || name.EndsWith("SetLabels", StringComparison.Ordinal))
            return true;
        if (name is "Kit.Label" or "Kit.Button")
        {
            // The text comes after the role or look; the names before it are the objects' names.
            int at = arguments.Arguments.IndexOf(argument);
            return arguments.Arguments.Take(at).Any(a => Role().IsMatch(a.ToString()));
        }
        return false;
    }

    private static string Short(string text) => text.Length <= 60 ? text : text[..60] + "…";

    [GeneratedRegex(@"[A-Za-z]{2,}")]
    private static partial Regex Words();

    [GeneratedRegex(@"\b(TextRole|ButtonRole|TextLook|look)\b")]
    private static partial Regex Role();
}
