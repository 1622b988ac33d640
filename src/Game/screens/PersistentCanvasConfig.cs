using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Persistent.Canvas;

/// <summary>The look of the persistent canvas.</summary>
[ConfigSection("PersistentCanvas")]
public sealed class PersistentCanvasConfig
{
    public Color backdrop;
    public Color dark;
    public Color accountAvatar;
    [Between(0.01, 10)]
    public float backgroundFade;
    [Between(0.01, 10)]
    public float accountFade;
    [Text(TextRule.NotEmpty)]
    public string guestName = "account.guest";
}
