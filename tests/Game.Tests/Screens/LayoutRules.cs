using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Scenes.PublicScripts;

namespace Framebeat.Game.Tests.Screens;

/// <summary>
/// The rules every screen keeps on a window of any shape: each control the player can see lies inside the window,
/// no two overlap, each is at least <see cref="MinimumPixels"/> in its shorter side on a 1280 × 720 window, and every
/// text fits its rectangle. <see cref="Check"/> lists what breaks them, one line each.
/// </summary>
internal static class LayoutRules
{
    public const float MinimumPixels = 32f;

    /// <summary>Pixels two rectangles may share at their edges without counting as an overlap.</summary>
    private const float Touching = 1f;

    public static List<string> Check(EngineRuntime runtime, string screen)
    {
        int width = runtime.Display.Width, height = runtime.Display.Height;
        var elements = ElementReport.Collect(runtime);
        var ui = Framebeat.Engine.UI.UISystem.For(runtime);
        // The controls the player can reach: a press at the middle of what shows of them lands on them (not on a page,
        // a dialog or a shade over them).
        var controls = elements.Where(e => e.IsControl && e.Visible && e.Interactable && Reachable(ui, e, height)).ToList();
        var faults = new List<string>();
        string where = $"{screen} at {width}x{height}";
        var window = new Rect(0, 0, width, height);
        foreach (var c in controls)
        {
            if (c.Rect.xMin < -Touching || c.Rect.yMin < -Touching || c.Rect.xMax > width + Touching || c.Rect.yMax > height + Touching)
            {
                faults.Add($"{where}: {c.Path} reaches outside the window ({Describe(c.Rect)})");
            }
            if (width == 1280 && height == 720 && Math.Min(c.FullRect.width, c.FullRect.height) < MinimumPixels)
            {
                faults.Add($"{where}: {c.Path} is only {Describe(c.FullRect)}");
            }
        }
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (Nested(a, b))
                {
                    continue;
                }
                if (Overlap(a.Rect, b.Rect))
                {
                    faults.Add($"{where}: {a.Path} ({Describe(a.Rect)}) overlaps {b.Path} ({Describe(b.Rect)})");
                }
            }
        }
        foreach (var e in elements.Where(e => e.Visible && e.Label is { } label && label.TextSpan.Length > 0 && e.Label.isActiveAndEnabled))
        {
            if (!Fits(e.Label!, out var why))
            {
                faults.Add($"{where}: the text \"{e.Text}\" of {e.Path} does not fit: {why}");
            }
            if (ShownKey(runtime, e.Label!.text) is { } key)
            {
                faults.Add($"{where}: {e.Path} shows the key \"{key}\" instead of its text");
            }
            if (UtilityCode.Language.For(runtime).Code != "zh" && ChineseOutsideData(e))
            {
                faults.Add($"{where}: {e.Path} shows Chinese in {UtilityCode.Language.For(runtime).Code}: \"{e.Text}\"");
            }
        }
        _ = window;
        return faults.Distinct().ToList();
    }

    /// <summary>A key of the language tables that the text shows as it is (a text that was never looked up), or null.</summary>
    private static string? ShownKey(EngineRuntime runtime, string text)
    {
        var language = UtilityCode.Language.For(runtime);
        foreach (var word in text.Split([' ', '\n', '\t', '(', ')', ':'], StringSplitOptions.RemoveEmptyEntries))
        {
            // A key of the tables, or one in the form of a key of a screen the tables know (a key no table has).
            int dot = word.IndexOf('.', StringComparison.Ordinal);
            if (dot > 0 && (language.Knows(word) || (dot < word.Length - 1 && char.IsAsciiLetterLower(word[0]) && word.All(c => char.IsAsciiLetterOrDigit(c) || c == '.')
                && language.Table.Texts.Keys.Any(k => k.StartsWith(word[..(dot + 1)], StringComparison.Ordinal)))))
                return word;
        }
        return null;
    }

    /// <summary>A label that shows Chinese characters, other than the song data (titles, artists, charters) that come from the songs themselves.</summary>
    private static bool ChineseOutsideData(ShownElement e) =>
        Language.TextForms.HasChinese(e.Text) && !SongData.Any(d => e.Path.EndsWith(d, StringComparison.Ordinal));

    /// <summary>
    /// Labels that show what a song's files say (its title, artist, charter, illustrator), and the language choices,
    /// which name each language in itself ("中文") so that a player who cannot read the screen finds them.
    /// </summary>
    private static readonly string[] SongData = ["/MusicName", "/MusicWriter", "/Composer", "/Illustrator", "/Charter", "/SongInfo", "/Song", "/LanguageChoice/Words/Title", "/LanguageChoice/Control/Value", "/Language", "/Card/Language/Label"];

    /// <summary>True when the laid-out text stays inside its rectangle.</summary>
    public static bool Fits(Framebeat.Engine.UI.Text label, out string why)
    {
        var r = label.rectTransform.rect;
        var runs = label.Runs;
        why = "";
        foreach (var run in runs)
        {
            if (run.X < -Touching || run.X + run.Width > r.width + Touching)
            {
                why = $"{run.X + run.Width:0} wide in {r.width:0}";
                return false;
            }
            if (run.Y < -Touching || run.Y + run.Height > r.height + Touching)
            {
                why = $"lines from {run.Y:0} to {run.Y + run.Height:0} in {r.height:0}";
                return false;
            }
        }
        return true;
    }

    private static bool Reachable(Framebeat.Engine.UI.UISystem ui, ShownElement e, int height)
    {
        var centre = new System.Numerics.Vector2(e.Rect.center.X, height - e.Rect.center.Y);
        var hit = ui.Raycast(centre);
        return hit is not null && e.Object is not null && (hit.transform.IsChildOf(e.Object.transform) || e.Object.transform.IsChildOf(hit.transform));
    }

    private static bool Nested(ShownElement a, ShownElement b) =>
        b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal) || a.Path.StartsWith(b.Path + "/", StringComparison.Ordinal);

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.xMax, b.xMax) - Math.Max(a.xMin, b.xMin) > Touching && Math.Min(a.yMax, b.yMax) - Math.Max(a.yMin, b.yMin) > Touching;

    private static string Describe(Rect r) => $"{r.x:0},{r.y:0} {r.width:0}x{r.height:0}";
}
