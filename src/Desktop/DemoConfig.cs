using System.Globalization;
using System.Numerics;
using Color = Microsoft.Xna.Framework.Color;
using Framebeat.Engine.Configuration;

namespace Framebeat.Desktop;

/// <summary>The demo scene's values, read from assets/Config/Demo.json.</summary>
[ConfigSection("Demo")]
public sealed class DemoConfig
{
    private const string HexColour = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$";

    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string backgroundColor = "";
    [Between(0.1, 100)]
    public float orthographicSize;
    [Text(TextRule.ResourcePath)]
    public string spriteTexture = "";
    [Between(-100, 100), Count(2, 2)]
    public float[] spritePosition = [];
    [Between(0.01, 100)]
    public float spriteScale;
    [Between(-100, 100), Count(2, 2)]
    public float[] spinningSpritePosition = [];
    [Between(-3600, 3600)]
    public float spinDegreesPerSecond;
    [Text(TextRule.ResourcePath)]
    public string photoTexture = "";
    [Between(-100, 100), Count(2, 2)]
    public float[] photoPosition = [];
    [Between(0.01, 100)]
    public float photoScale;
    [Text(TextRule.ResourcePath)]
    public string maskTexture = "";
    [Between(-100, 100), Count(2, 2)]
    public float[] maskPosition = [];
    [Between(0.01, 100)]
    public float maskScale;
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string maskedBoxColor = "";
    [Between(0.01, 100), Count(2, 2)]
    public float[] maskedBoxSize = [];
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string lineColor = "";
    [Between(-100, 100), Count(2, 64), Count(2, 2, Level = 1)]
    public float[][] linePoints = [];
    [Between(0.001, 10)]
    public float lineWidth;
    [Text(TextRule.ResourcePath)]
    public string stripeTexture = "";
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string stripeColor = "";
    [Between(-100, 100), Count(2, 64), Count(2, 2, Level = 1)]
    public float[][] stripePoints = [];
    [Between(0.001, 10)]
    public float stripeWidth;
    [Between(0.01, 100)]
    public float stripeLength;
    [Between(-100, 100)]
    public float stripeScrollPerSecond;
    [Text(TextRule.ResourcePath)]
    public string markerTexture = "";
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string markerColor = "";
    [Between(0.01, 10)]
    public float markerSize;
    public string latinText = "";
    public string chineseText = "";
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string textColor = "";
    [Between(4, 400)]
    public float textSize;
    [Between(-10000, 10000), Count(2, 2)]
    public float[] latinTextPosition = [];
    [Between(-10000, 10000), Count(2, 2)]
    public float[] chineseTextPosition = [];
    [Between(1, 10000), Count(2, 2)]
    public float[] canvasReferenceResolution = [];
    [Between(-10000, 10000), Count(4, 4)]
    public float[] buttonRect = [];
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string buttonColor = "";
    public string buttonLabel = "";
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string buttonLabelColor = "";
    [Between(4, 400)]
    public float buttonLabelSize;
    [Between(-10000, 10000), Count(4, 4)]
    public float[] lampRect = [];
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string lampOffColor = "";
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string lampOnColor = "";
    [Format(1)]
    public string clickCountText = "";
    [Between(-10000, 10000), Count(4, 4)]
    public float[] clickCountRect = [];
    [Between(4, 400)]
    public float clickCountSize;
    [Between(-10000, 10000), Count(4, 4)]
    public float[] clipRect = [];
    [Pattern(HexColour, "a colour #RRGGBB or #RRGGBBAA")]
    public string clippedColor = "";
    [Between(0, 10000)]
    public float clippedOverhang;
    [Between(20, 20000)]
    public double toneFrequency;
    [Between(0, 1)]
    public float toneAmplitude;
    [Between(0, 60)]
    public double toneStart;
    [Between(0, 60)]
    public double toneDuration;
    [Between(0.01, 10)]
    public float stressSpriteScale;

    public static Vector2 Vec(float[] v) => v.Length >= 2 ? new Vector2(v[0], v[1]) : Vector2.Zero;

    public static Color ParseColor(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return Color.Magenta;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
