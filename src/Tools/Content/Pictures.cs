namespace Framebeat.Tools.Content;

/// <summary>
/// Procedural song pictures: a generated scene in the song's palette, with the title set in
/// DejaVu Sans by ImageMagick, saved as JPEG. CP is the full 1920×1080 picture; CPH the 1280×720
/// selection picture with the title larger.
/// </summary>
internal static class Pictures
{
    public const string TitleFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static void Write(SongSpec song, string backgroundFolder, string workFolder)
    {
        Directory.CreateDirectory(backgroundFolder);
        const int W = 1920, H = 1080;
        var rgb = Draw(song, W, H);
        var raw = Path.Combine(workFolder, song.Seed + ".ppm");
        Media.WritePpm(raw, W, H, rgb);
        var accent = Hex(song.Palette.Light);
        Media.Run(Media.Convert,
        [
            raw,
            "(", "-size", "1920x1080", "xc:none", "-font", TitleFont, "-pointsize", "132", "-gravity", "southwest",
            "-fill", "#00000090", "-annotate", "+126+114", song.Title, "-blur", "0x10", ")",
            "-composite",
            "-font", TitleFont, "-pointsize", "132", "-gravity", "southwest",
            "-fill", accent, "-annotate", "+120+120", song.Title,
            "-pointsize", "40", "-fill", "#ffffffd0", "-annotate", "+126+80", $"{song.Writer}  ·  {song.Bpm:0} BPM",
            "-quality", "84", "-sampling-factor", "4:2:0", "-strip",
            Path.Combine(backgroundFolder, "CP.jpg"),
        ]);
        Media.Run(Media.Convert,
        [
            raw, "-resize", "1280x720",
            "-font", TitleFont, "-gravity", "center",
            "(", "-size", "1280x720", "xc:none", "-font", TitleFont, "-pointsize", "118", "-gravity", "center",
            "-fill", "#000000a0", "-annotate", "+5+5", song.Title, "-blur", "0x9", ")",
            "-composite",
            "-pointsize", "118", "-fill", accent, "-annotate", "+0+0", song.Title,
            "-quality", "84", "-sampling-factor", "4:2:0", "-strip",
            Path.Combine(backgroundFolder, "CPH.jpg"),
        ]);
        File.Delete(raw);
    }

    private static string Hex((int R, int G, int B) c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}";

    /// <summary>Draws the song's scene into an RGB buffer.</summary>
    public static byte[] Draw(SongSpec song, int width, int height)
    {
        var p = song.Palette;
        var random = new Random(song.Seed);
        var shapes = Enumerable.Range(0, 26).Select(_ => (
            X: random.NextDouble() * width, Y: random.NextDouble() * height,
            R: 30 + random.NextDouble() * 260, K: random.Next(3), A: 0.15 + random.NextDouble() * 0.5)).ToArray();
        var rgb = new byte[width * height * 3];
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var u = x / (double)width;
                var v = y / (double)height;
                // A diagonal gradient from dark to mid, with a soft glow.
                var g = Math.Clamp(0.15 + 0.85 * (u * 0.6 + v * 0.4), 0, 1);
                var glow = Math.Exp(-(Sq(u - 0.72) + Sq(v - 0.35)) * 6);
                var c = Mix(p.Dark, p.Mid, g * 0.7);
                c = Mix(c, p.Light, glow * 0.55);
                c = Motif(song.Style, c, p, u, v, x, y, width, height);
                foreach (var s in shapes)
                {
                    var d = Math.Sqrt(Sq(x - s.X) + Sq(y - s.Y));
                    var a = s.K switch
                    {
                        0 => Ring(d, s.R, 3.5),
                        1 => d < s.R * 0.25 ? 0.6 : 0,
                        _ => Ring(Math.Max(Math.Abs(x - s.X), Math.Abs(y - s.Y)), s.R * 0.6, 2.5),
                    };
                    if (a > 0)
                    {
                        c = Mix(c, s.K == 1 ? p.Accent : p.Light, a * s.A);
                    }
                }

                // Vignette.
                var vig = 1 - 0.45 * Math.Pow(Sq(u - 0.5) + Sq(v - 0.5), 1.2) * 2.2;
                var i = (y * width + x) * 3;
                rgb[i] = (byte)Math.Clamp(c.R * vig, 0, 255);
                rgb[i + 1] = (byte)Math.Clamp(c.G * vig, 0, 255);
                rgb[i + 2] = (byte)Math.Clamp(c.B * vig, 0, 255);
            }
        });
        return rgb;
    }

    private static (double R, double G, double B) Motif(string style, (double R, double G, double B) c, Palette p, double u, double v, int x, int y, int w, int h)
    {
        switch (style)
        {
            case "lamps":
                // Hanging lamps: warm discs with halos along a curve.
                for (var k = 0; k < 7; k++)
                {
                    var lx = 0.1 + k * 0.13;
                    var ly = 0.25 + 0.12 * Math.Sin(k * 1.3);
                    var d = Math.Sqrt(Sq((u - lx) * w / h) + Sq(v - ly));
                    c = Mix(c, p.Light, Math.Exp(-d * 18) * 0.9);
                    if (Math.Abs(u - lx) < 0.0012 && v < ly)
                    {
                        c = Mix(c, p.Light, 0.35);
                    }
                }

                return c;
            case "grid":
                // A synthwave floor: perspective grid under a striped sun.
                if (v > 0.6)
                {
                    var depth = (v - 0.6) / 0.4;
                    var z = 1 / (depth + 0.02);
                    var line = Frac(z * 0.6) < 0.06 || Frac((u - 0.5) * z * 2.2 + 0.5) < 0.03 * z;
                    c = Mix(p.Dark, c, 0.4);
                    if (line)
                    {
                        c = Mix(c, p.Mid, 0.9);
                    }
                }
                else
                {
                    var d = Math.Sqrt(Sq((u - 0.5) * w / h) + Sq(v - 0.42));
                    if (d < 0.26 && !(v > 0.42 && Frac(v * 40) < 0.35))
                    {
                        c = Mix(p.Accent, p.Mid, Math.Clamp((v - 0.2) / 0.3, 0, 1));
                    }
                }

                return c;
            case "comets":
                // Paper comets: bright heads with long folded tails.
                for (var k = 0; k < 5; k++)
                {
                    var cx = 0.3 + (k * 0.15);
                    var cy = 0.12 + (k * 0.37 % 0.5);
                    var along = (u - cx) * 0.8 + (v - cy) * 0.6;
                    var across = -(u - cx) * 0.6 + (v - cy) * 0.8;
                    if (along < 0 && along > -0.22 && Math.Abs(across) < 0.012 + -along * 0.06 * (Frac(along * 30) < 0.5 ? 1 : 0.6))
                    {
                        c = Mix(c, k % 2 == 0 ? p.Mid : p.Light, 0.75);
                    }

                    var d = Math.Sqrt(Sq((u - cx) * w / h) + Sq(v - cy));
                    c = Mix(c, p.Accent, Math.Exp(-d * 60) * 0.9);
                }

                return c;
            case "orchard":
                // Glass trees: thin trunks and faceted crowns.
                for (var k = 0; k < 6; k++)
                {
                    var tx = 0.1 + k * 0.16;
                    var top = 0.35 + 0.08 * Math.Sin(k * 2.1);
                    if (Math.Abs(u - tx) < 0.004 && v > top)
                    {
                        c = Mix(c, p.Light, 0.6);
                    }

                    var dx = (u - tx) * w / h;
                    var dy = v - top;
                    var facet = Math.Abs(dx) + Math.Abs(dy) * 1.4;
                    if (facet < 0.14)
                    {
                        var shade = Frac((dx * 7 + dy * 11) * 3) * 0.4 + 0.3;
                        c = Mix(c, k % 3 == 0 ? p.Accent : p.Light, shade);
                    }
                }

                return c;
            case "quill":
            {
                // A quill feather drawn from curved barbs, and ink drops.
                var sx = 0.25 + 0.5 * v;
                var dist = (u - sx) * w / h;
                if (Math.Abs(dist) < 0.004 && v > 0.1 && v < 0.9)
                {
                    return Mix(c, p.Light, 0.9);
                }

                if (Math.Abs(dist) < 0.12 * Math.Sin(Math.PI * Math.Clamp((v - 0.1) / 0.7, 0, 1)) && Frac(v * 90 + dist * 30) < 0.5)
                {
                    c = Mix(c, p.Light, 0.35);
                }

                return Mix(c, p.Accent, Frac(u * 13.7 + v * 7.1) < 0.01 ? 0.6 : 0);
            }

            default:
            {
                // Embers rising from a furnace glow.
                var heat = Math.Clamp((v - 0.55) / 0.45, 0, 1);
                c = Mix(c, p.Mid, heat * 0.8);
                var n = Frac(Math.Sin(Math.Floor(x / 9.0) * 12.9898 + Math.Floor(y / 9.0) * 78.233) * 43758.5453);
                if (n > 0.985 - 0.02 * heat)
                {
                    c = Mix(c, p.Light, 0.85);
                }

                return c;
            }
        }
    }

    private static double Ring(double d, double r, double width) => Math.Max(0, 1 - Math.Abs(d - r) / width);

    private static double Sq(double x) => x * x;

    private static double Frac(double x) => x - Math.Floor(x);

    private static (double R, double G, double B) Mix((double R, double G, double B) a, (double R, double G, double B) b, double t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static (double R, double G, double B) Mix((int R, int G, int B) a, (int R, int G, int B) b, double t) =>
        Mix(((double)a.R, (double)a.G, (double)a.B), ((double)b.R, (double)b.G, (double)b.B), t);

    private static (double R, double G, double B) Mix((double R, double G, double B) a, (int R, int G, int B) b, double t) =>
        Mix(a, ((double)b.R, (double)b.G, (double)b.B), t);
}
