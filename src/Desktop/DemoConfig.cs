using System.Globalization;
using System.Numerics;
using Color = Microsoft.Xna.Framework.Color;
using Newtonsoft.Json;

namespace Framebeat.Desktop;

/// <summary>The demo scene's values, read from assets/Config/Demo.json.</summary>
internal sealed class DemoConfig
{
    public string backgroundColor = "#141830";
    public float orthographicSize = 5;
    public string spriteTexture = "Demo/checker.png";
    public float[] spritePosition = [-6, 2];
    public float spriteScale = 2;
    public float[] spinningSpritePosition = [6, 2];
    public float spinDegreesPerSecond = 45;
    public string photoTexture = "Demo/photo.jpg";
    public float[] photoPosition = [-6, -2];
    public float photoScale = 2;
    public string maskTexture = "Demo/circle.png";
    public float[] maskPosition = [0, 1.5f];
    public float maskScale = 3;
    public string maskedBoxColor = "#FF00FF";
    public float[] maskedBoxSize = [3.6f, 2.2f];
    public string lineColor = "#FFFF00";
    public float[][] linePoints = [[-4, -3], [4, -3]];
    public float lineWidth = 0.25f;
    public string stripeTexture = "Demo/stripes.png";
    public string stripeColor = "#40C0FF";
    public float[][] stripePoints = [[-4, -4], [0, -3.6f], [4, -4]];
    public float stripeWidth = 0.2f;
    public float stripeLength = 0.5f;
    public float stripeScrollPerSecond = 1;
    public string markerTexture = "Demo/marker.png";
    public string markerColor = "#00FFFF";
    public float markerSize = 0.4f;
    public string latinText = "Framebeat";
    public string chineseText = "判定";
    public string textColor = "#FFFFFF";
    public float textSize = 40;
    public float[] latinTextPosition = [24, 20];
    public float[] chineseTextPosition = [24, 74];
    public double toneFrequency = 440;
    public float toneAmplitude = 0.3f;
    public double toneStart = 1;
    public double toneDuration = 2;
    public float stressSpriteScale = 0.25f;

    public static DemoConfig Load(string path)
    {
        try
        {
            return JsonConvert.DeserializeObject<DemoConfig>(File.ReadAllText(path)) ?? new DemoConfig();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"demo: cannot read {path} ({e.Message}); using built-in values");
            return new DemoConfig();
        }
    }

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

/// <summary>A sine tone on both channels between two times, counted in mixed frames.</summary>
internal sealed class DemoTone(double frequency, float amplitude, double start, double duration)
{
    private long frame;

    public void Fill(Span<float> interleaved)
    {
        const double rate = Framebeat.Engine.MonoGame.Audio.AudioOutput.SampleRate;
        var startFrame = (long)(start * rate);
        var endFrame = duration < 0 ? long.MaxValue : (long)((start + duration) * rate);
        for (var i = 0; i < interleaved.Length; i += 2)
        {
            var f = frame++;
            var s = f >= startFrame && f < endFrame ? amplitude * (float)Math.Sin(2 * Math.PI * frequency * f / rate) : 0f;
            interleaved[i] = s;
            interleaved[i + 1] = s;
        }
    }
}
