using Framebeat.Engine.UI;
using UtilityCode;

namespace Scenes.PublicScripts;

/// <summary>
/// A small button that switches the game's language: it shows the name of the language a press switches to, in that
/// language ("English" on a Chinese screen, "中文" on an English one), so a player who cannot read the screen can find
/// it. A press chooses that language at once, for every screen.
/// </summary>
public sealed class LanguageSwitch : PublicButton
{
    public Text? label;

    /// <summary>The code of the language <paramref name="direction"/> steps from the current one (the next table, or the one before).</summary>
    public static string Next(Language language, int direction)
    {
        ArgumentNullException.ThrowIfNull(language);
        var tables = language.Tables;
        if (tables.Count == 0) return language.Code;
        int at = 0;
        for (int i = 0; i < tables.Count; i++)
        {
            if (tables[i].Code == language.Code) at = i;
        }
        int next = ((at + Math.Sign(direction == 0 ? 1 : direction)) % tables.Count + tables.Count) % tables.Count;
        return tables[next].Code;
    }

    /// <summary>The own name of the language <see cref="Next"/> steps to.</summary>
    public static string NextName(Language language)
    {
        var code = Next(language, 1);
        foreach (var table in language.Tables)
        {
            if (table.Code == code) return table.Name;
        }
        return code;
    }

    protected override void OnStart()
    {
        Show();
        Language.Instance.Changed += Show;
    }

    protected override void OnDestroy() => Language.Instance.Changed -= Show;

    protected override void OnPress() => Language.Instance.Choose(Next(Language.Instance, 1));

    private void Show()
    {
        if (label is not null && label.IsAlive)
        {
            ScreenText.Plain(label, NextName(Language.Instance));
        }
    }
}
