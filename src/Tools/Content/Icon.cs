using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Framebeat.Tools.Content;

/// <summary>
/// The game's icon, in the title's look: the name's initial in white over its two coloured offset copies, on the
/// title's violet sky with its glow, above a judge line with a note arriving on it, in a rounded square. The colours
/// are the title's (Config/Title.json). ImageMagick draws it once at 1024 pixels; every size is scaled from that.
/// </summary>
internal static class Icon
{
    public const int MasterSize = 1024;

    /// <summary>The window's icon, packaged with the game's resources.</summary>
    public const string WindowIcon = "Icon/Framebeat.png";

    public const int WindowIconSize = 256;

    /// <summary>The sizes of the Linux icon theme (hicolor/NxN/apps).</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes in the Windows .ico.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    public const string FileName = "framebeat";

    /// <summary>Writes the window icon under <paramref name="assets"/> and the release icons under <paramref name="icons"/>.</summary>
    public static void Write(string assets, string icons, string work)
    {
        var title = JObject.Parse(ToolFiles.Read(Path.Combine(assets, "Config", "Title.json"), "title configuration"));
        string Colour(string key) => title.Value<string>(key) ?? throw new ToolException($"Title.json has no \"{key}\"");

        var master = Path.Combine(work, "icon-master.png");
        var initial = Colour("gameName")[..1];
        Draw(master, initial, Colour("glow"), Colour("nameAccentA"), Colour("nameAccentB"), Colour("name"), Colour("lineColor"), Colour("noteColor"));

        var pngs = new Dictionary<int, byte[]>();
        byte[] Sized(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                var path = Path.Combine(work, $"icon-{size}.png");
                Media.Run(Media.Convert, [master, "-filter", "Lanczos", "-resize", $"{size}x{size}", .. PngOptions, path]);
                png = pngs[size] = File.ReadAllBytes(path);
            }

            return png;
        }

        Directory.CreateDirectory(Path.Combine(assets, Path.GetDirectoryName(WindowIcon)!));
        File.WriteAllBytes(Path.Combine(assets, WindowIcon), Sized(WindowIconSize));
        foreach (var size in LinuxSizes)
        {
            var folder = Path.Combine(icons, "hicolor", $"{size}x{size}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, FileName + ".png"), Sized(size));
        }

        File.WriteAllBytes(Path.Combine(icons, FileName + ".ico"), IconFiles.Ico([.. WindowsSizes.Select(Sized)]));
        File.WriteAllBytes(Path.Combine(icons, FileName + ".icns"), IconFiles.Icns([.. IconFiles.IcnsTypes.Select(t => (t.Type, t.Size == MasterSize ? File.ReadAllBytes(master) : Sized(t.Size)))]));
    }

    /// <summary>8 bits a channel; no time stamps or other chunks that would make the same picture a different file on every run.</summary>
    private static readonly string[] PngOptions = ["-depth", "8", "-strip", "-define", "png:exclude-chunks=date,time"];

    private static void Draw(string path, string initial, string glow, string accentA, string accentB, string face, string line, string note)
    {
        const int S = MasterSize;
        static string I(double v) => v.ToString("0", CultureInfo.InvariantCulture);
        Media.Run(Media.Convert,
        [
            "-size", $"{S}x{S}", "gradient:#3B2C96-#0D0929",
            "(", "-size", $"{S}x{S}", "xc:none", "-fill", glow[..7], "-draw", $"circle {I(S * 0.5)},{I(S * 0.32)} {I(S * 0.5)},{I(S * 0.04)}",
            "-blur", "0x110", "-channel", "A", "-evaluate", "multiply", "0.8", "+channel", ")", "-composite",
            "-fill", line[..7], "-draw", $"roundrectangle {I(S * 0.127)},{I(S * 0.754)} {I(S * 0.873)},{I(S * 0.777)} 12,12",
            "(", "-size", $"{S}x{S}", "xc:none", "-fill", note[..7], "-draw", $"circle {I(S * 0.742)},{I(S * 0.766)} {I(S * 0.742)},{I(S * 0.684)}",
            "-blur", "0x40", "-channel", "A", "-evaluate", "multiply", "0.7", "+channel", ")", "-composite",
            "-fill", note, "-draw", $"roundrectangle {I(S * 0.652)},{I(S * 0.684)} {I(S * 0.832)},{I(S * 0.727)} 22,22",
            "-font", Pictures.TitleFont, "-pointsize", I(S * 0.684), "-gravity", "center",
            "-fill", accentA, "-annotate", "-34-66", initial,
            "-fill", accentB, "-annotate", "+30-50", initial,
            "-fill", face, "-annotate", "-2-58", initial,
            "(", "-size", $"{S}x{S}", "xc:black", "-fill", "white", "-draw", $"roundrectangle 64,64 {S - 64},{S - 64} 190,190", ")",
            "-alpha", "off", "-compose", "CopyOpacity", "-composite",
            .. PngOptions, path,
        ]);
    }
}
