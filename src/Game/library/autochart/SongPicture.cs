using Framebeat.Engine.Rendering;

namespace Library.AutoChart;

/// <summary>
/// The song's picture, drawn from its analysis: a gradient in two colours taken from where the song sits in
/// pitch and how fast it goes, and across it the song itself, one mirrored bar a second as loud as that
/// second and coloured by its pitch, with a bright line at every section start.
/// </summary>
public static class SongPicture
{
    public const int Width = 1280, Height = 720;

    /// <summary>The picture as RGBA bytes, top row first.</summary>
    public static byte[] Draw(SongAnalysis song, int width = Width, int height = Height)
    {
        ArgumentNullException.ThrowIfNull(song);
        var pixels = new byte[width * height * 4];
        var loud = song.LoudnessPerSecond;
        var pitch = song.PitchPerSecond;
        double meanPitch = pitch.Length > 0 ? pitch.Average() : 0.5;
        double hueA = (0.55 + (meanPitch * 0.9)) % 1.0;
        double hueB = (hueA + 0.12 + (Math.Clamp(song.MainBpm, 60, 200) - 60) / 140 * 0.25) % 1.0;
        var top = Hsv(hueA, 0.65, 0.16);
        var bottom = Hsv(hueB, 0.7, 0.42);
        double axis = height * 0.6;
        double left = width * 0.06, right = width * 0.94;
        var sectionStarts = song.Sections.Skip(1).Select(s => s.Start).ToArray();
        Parallel.For(0, height, y =>
        {
            double v = (double)y / (height - 1);
            for (int x = 0; x < width; x++)
            {
                double u = (double)x / (width - 1);
                double glow = Math.Exp(-((((u - 0.5) * 1.6) * ((u - 0.5) * 1.6)) + (((v - 0.6) * 2.2) * ((v - 0.6) * 2.2))));
                double r = Lerp(top.R, bottom.R, v) + (glow * 0.12);
                double g = Lerp(top.G, bottom.G, v) + (glow * 0.10);
                double b = Lerp(top.B, bottom.B, v) + (glow * 0.14);
                if (loud.Length > 0 && x >= left && x <= right)
                {
                    double at = (x - left) / (right - left) * loud.Length;
                    int s = Math.Clamp((int)at, 0, loud.Length - 1);
                    double level = Math.Clamp((loud[s] + 30) / 36, 0, 1);
                    double half = level * height * 0.22;
                    double d = Math.Abs(y - axis);
                    if (d <= half)
                    {
                        var c = Hsv((hueA + (s < pitch.Length ? pitch[s] * 0.5 : 0.25)) % 1.0, 0.55, 1.0);
                        double fade = 1 - (d / Math.Max(1, half) * 0.75);
                        double gap = at - Math.Floor(at);
                        double edge = gap < 0.12 || gap > 0.88 ? 0.35 : 1;
                        double a = 0.75 * fade * edge;
                        (r, g, b) = (Lerp(r, c.R, a), Lerp(g, c.G, a), Lerp(b, c.B, a));
                    }

                    foreach (double start in sectionStarts)
                    {
                        double sx = left + (start / Math.Max(1, song.Seconds) * (right - left));
                        if (Math.Abs(x - sx) < 1.5 && Math.Abs(y - axis) < height * 0.26)
                        {
                            (r, g, b) = (Lerp(r, 1, 0.6), Lerp(g, 1, 0.6), Lerp(b, 1, 0.6));
                        }
                    }
                }

                int o = ((y * width) + x) * 4;
                pixels[o] = Byte(r);
                pixels[o + 1] = Byte(g);
                pixels[o + 2] = Byte(b);
                pixels[o + 3] = 255;
            }
        });
        return pixels;
    }

    /// <summary>The picture as a PNG file's bytes.</summary>
    public static byte[] Png(SongAnalysis song)
    {
        var pixels = Draw(song);
        using var stream = new MemoryStream();
        PngEncoder.Write(stream, pixels, Width, Height);
        return stream.ToArray();
    }

    private static double Lerp(double a, double b, double t) => a + ((b - a) * t);

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);

    private static (double R, double G, double B) Hsv(double h, double s, double v)
    {
        double c = v * s, hp = h * 6, x = c * (1 - Math.Abs((hp % 2) - 1)), m = v - c;
        (double r, double g, double b) = (int)hp switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return (r + m, g + m, b + m);
    }
}
