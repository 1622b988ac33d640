using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.PublicScripts;

/// <summary>The ring drawn around the control that has the keyboard's or the gamepad's focus.</summary>
public sealed class FocusRingLook
{
    public Color color = Color.white;

    /// <summary>Thickness of the ring in canvas units.</summary>
    [Between(0, 40)]
    public float width = 4f;

    /// <summary>Room between the control's edge and the ring.</summary>
    [Between(0, 40)]
    public float gap = 6f;
}
