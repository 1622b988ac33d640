using System.Globalization;
using Framebeat.Engine;
using Persistent;
using Scenes.PublicScripts;

namespace Scenes.Settings.Content;

/// <summary>
/// The menus' frame limit ("menuFrameRate"): a click moves to the next of the configured choices (0 for twice the
/// display's refresh rate, a number of frames, a negative number for no limit), after the last back to the first. A
/// stored value that is not a choice is shown as it is and a click moves to the first choice above it. The window
/// follows at once (the shared data applies the limit every frame outside a play).
/// </summary>
public class MenuFrameRate : ContentBase
{
    /// <summary>The choices in the order a click walks them.</summary>
    public int[] choices = [0, -1];

    /// <summary>Label of 0: "{0}" is the rate it stands for on this display.</summary>
    public string automaticLabel = "settings.frameRates.automatic";

    public string unlimitedLabel = "settings.frameRates.unlimited";

    /// <summary>Label of a number of frames per second.</summary>
    public string rateLabel = "settings.frameRates.rate";

    protected override void Start()
    {
        ShowLabel();
        thisButton?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => thisButton?.onClick.RemoveListener(OnClick);

    private void OnClick() => AdjustBy(1);

    /// <summary>The next choice (a click, Right) or the one before it (Left).</summary>
    public override bool AdjustBy(int direction)
    {
        if (direction == 0 || choices.Length == 0)
        {
            return false;
        }
        Settings.menuFrameRate = direction > 0 ? Next(choices, Settings.menuFrameRate) : Previous(choices, Settings.menuFrameRate);
        NotifyChanged();
        ShowLabel();
        return true;
    }

    /// <summary>The choice before <paramref name="current"/> (the one before the choice a click would move to, for a value that is no choice).</summary>
    public static int Previous(int[] choices, int current)
    {
        if (choices.Length == 0)
        {
            return current;
        }
        int at = current < 0 ? Array.FindIndex(choices, static c => c < 0) : Array.IndexOf(choices, current);
        if (at < 0)
        {
            int next = Next(choices, current);
            at = next < 0 ? Array.FindIndex(choices, static c => c < 0) : Array.IndexOf(choices, next);
        }
        return choices[(at - 1 + choices.Length) % choices.Length];
    }

    /// <summary>
    /// The choice after <paramref name="current"/>. Any negative value is no limit. A number of frames that is no choice
    /// moves to the lowest choice of frames above it, or to no limit above them all.
    /// </summary>
    public static int Next(int[] choices, int current)
    {
        if (choices.Length == 0)
        {
            return current;
        }
        int at = current < 0 ? Array.FindIndex(choices, static c => c < 0) : Array.IndexOf(choices, current);
        if (at >= 0)
        {
            return choices[(at + 1) % choices.Length];
        }
        int? above = null;
        foreach (int choice in choices)
        {
            if (choice > current && (above is null || choice < above))
            {
                above = choice;
            }
        }
        return above ?? (current > 0 && Array.FindIndex(choices, static c => c < 0) is >= 0 and var unlimited ? choices[unlimited] : choices[0]);
    }

    /// <summary>What the row shows for <paramref name="setting"/> on a display of <paramref name="refreshHz"/>.</summary>
    public string Label(int setting, double refreshHz) => setting switch
    {
        < 0 => ScreenText.Get(unlimitedLabel),
        0 => string.Format(CultureInfo.InvariantCulture, ScreenText.Get(automaticLabel), GlobalData.MenuFrameRate(0, refreshHz)),
        _ => string.Format(CultureInfo.InvariantCulture, ScreenText.Get(rateLabel), setting),
    };

    private void ShowLabel()
    {
        if (thisTip is not null)
        {
            // Through the language, so the row follows a switch of it at once.
            int setting = Settings.menuFrameRate;
            if (setting < 0) ScreenText.Set(thisTip, unlimitedLabel);
            else ScreenText.Format(thisTip, setting == 0 ? automaticLabel : rateLabel, setting == 0 ? GlobalData.MenuFrameRate(0, Screen.currentResolution.refreshRateRatio.value) : setting);
        }
    }
}
