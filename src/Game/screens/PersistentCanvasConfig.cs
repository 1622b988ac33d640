using Framebeat.Engine.Rendering;

namespace Persistent.Canvas;

/// <summary>The look of the persistent canvas.</summary>
public sealed class PersistentCanvasConfig
{
    public Color backdrop = new(0.035f, 0.04f, 0.08f, 1f);
    public Color dark = new(0f, 0f, 0f, 0.6f);
    public Color accountAvatar = new(0.2f, 0.85f, 0.8f, 1f);
    public float backgroundFade = 0.4f;
    public float accountFade = 0.3f;
    public string guestName = "游客";
}
