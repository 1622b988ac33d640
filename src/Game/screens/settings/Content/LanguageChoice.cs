using Scenes.PublicScripts;
using UtilityCode;

namespace Scenes.Settings.Content;

/// <summary>
/// The language row: it shows the current language by its own name; a click (or Right) moves to the next language of
/// the tables and Left to the one before. The switch is at once: every text of every screen changes in the same frame,
/// and the choice is kept with the settings ("language").
/// </summary>
public class LanguageChoice : ContentBase
{
    protected override void Start()
    {
        ShowSetting();
        thisButton?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => thisButton?.onClick.RemoveListener(OnClick);

    private void OnClick() => AdjustBy(1);

    public override bool AdjustBy(int direction)
    {
        var language = Language.Instance;
        var code = LanguageSwitch.Next(language, direction);
        if (code == language.Code || !language.Choose(code))
        {
            return false;
        }
        Settings.language = code;
        NotifyChanged();
        ShowSetting();
        return true;
    }

    public override void ShowSetting()
    {
        if (thisTip is not null)
        {
            ScreenText.Plain(thisTip, Language.Instance.Table.Name);
        }
    }
}
