using System.Globalization;

namespace Scenes.Settings.Content;

/// <summary>Shows the stored "noteSize"; it cannot be changed here.</summary>
public class NoteSize : ContentBase
{
    protected override void Start() => ShowSetting();

    public override void ShowSetting()
    {
        if (thisTip is not null)
        {
            thisTip.text = string.Format(CultureInfo.InvariantCulture, "{0}", Settings.noteSize);
        }
    }
}
