using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.PublicScripts;

/// <summary>The look of a panel role.</summary>
public sealed class PanelLook
{
    public Color color = Color.white;

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    [Between(0, 200)]
    public float radius;
}
