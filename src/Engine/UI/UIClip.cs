using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>A change of the clip rectangle of the UI items that follow it.</summary>
public sealed class UIClip
{
    /// <summary>False: the items that follow are not clipped.</summary>
    public bool Enabled;

    /// <summary>Clip rectangle in back-buffer pixels, origin top-left.</summary>
    public Rect ScreenRect;
}
