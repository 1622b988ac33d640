using Framebeat.Engine;
using Framebeat.Engine.UI;
using Manager;
using Persistent;
using SettingsRecord = Data.ArchiveData.Settings;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings.Content;

/// <summary>
/// Base of every control of the settings screen: the parts of the control, wired by the screen's builder (a control
/// uses the ones it needs), and the live settings record it reads and writes.
/// </summary>
public class ContentBase : Behaviour
{
    /// <summary>Toggle controls: the whole control is this button.</summary>
    public Button? thisButton;

    /// <summary>The indicator of a toggle control, or the value slider of the others.</summary>
    public Slider? thisSlider;

    /// <summary>The on/off label of a toggle, the value of <c>PlaySpeed</c>, the milliseconds of a step control.</summary>
    public Text? thisTip;

    public Button? smallSubtract;
    public Button? bigSubtract;
    public Button? smallAdd;
    public Button? bigAdd;

    /// <summary>The live settings record (the archive manager's), fetched at each use.</summary>
    public SettingsRecord Settings => ArchiveManager.Instance?.archiveData?.settings ?? PlaySettings.Fallback;

    /// <summary>Raised (with the control) whenever a control changes a setting; the screen keeps stored changes.</summary>
    public static event Action<ContentBase> onSettingChanged = static _ => { };

    protected void NotifyChanged() => onSettingChanged(this);

    /// <summary>
    /// Changes the control by one step from the keyboard or the gamepad, <paramref name="direction"/> −1 (Left) or +1
    /// (Right); true when the control took the key (it may have had nothing left to change).
    /// </summary>
    public virtual bool AdjustBy(int direction) => false;

    /// <summary>Shows the setting as the live record holds it now (after the archive has been read, say), without raising a change.</summary>
    public virtual void ShowSetting()
    {
    }
}
