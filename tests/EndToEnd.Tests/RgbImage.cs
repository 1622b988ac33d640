using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Framebeat.EndToEnd.Tests;

/// <summary>An RGB picture read from a PNG (8-bit RGB/RGBA, not interlaced) or a binary PPM.</summary>
public sealed class RgbImage(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Whether the pixel at (x, y) is within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public bool Near(int x, int y, (int R, int G, int B) color, int tolerance = 24)
    {
        var p = this[x, y];
        return Math.Abs(p.R - color.R) <= tolerance && Math.Abs(p.G - color.G) <= tolerance && Math.Abs(p.B - color.B) <= tolerance;
    }

    /// <summary>How many pixels of a rectangle are brighter than <paramref name="threshold"/> on every channel.</summary>
    public int CountBright(int x0, int y0, int w, int h, int threshold = 200)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var p = this[x, y];
                if (p.R > threshold && p.G > threshold && p.B > threshold) n++;
            }
        return n;
    }

    /// <summary>How many pixels of a reported element's rectangle are brighter than <paramref name="threshold"/> on every channel.</summary>
    public int CountBright(UiReport.Element e, int threshold = 200)
    {
        int x0 = Math.Max(0, (int)e.X), y0 = Math.Max(0, (int)e.Y);
        int x1 = Math.Min(Width, (int)Math.Ceiling(e.X + e.W)), y1 = Math.Min(Height, (int)Math.Ceiling(e.Y + e.H));
        return x1 > x0 && y1 > y0 ? CountBright(x0, y0, x1 - x0, y1 - y0, threshold) : 0;
    }

    public static RgbImage ReadPng(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                if (body[8] != 8 || body[12] != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB or RGBA PNGs are read");
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }
            pos += 12 + length;
        }
        var bpp = colorType == 6 ? 4 : 3;
        var stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                var pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                cur[i] = (byte)(src[i] + pred);
            }
        }
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < width * height; i++)
        {
            rgb[i * 3] = pixels[i * bpp];
            rgb[i * 3 + 1] = pixels[i * bpp + 1];
            rgb[i * 3 + 2] = pixels[i * bpp + 2];
        }
        return new RgbImage(width, height, rgb);
    }

    /// <summary>A binary PPM (P6, maxval 255), as ImageMagick writes with "ppm:".</summary>
    public static RgbImage ReadPpm(byte[] data)
    {
        var pos = 0;
        string Token()
        {
            while (pos < data.Length && (char.IsWhiteSpace((char)data[pos]) || data[pos] == '#'))
            {
                if (data[pos] == '#') while (pos < data.Length && data[pos] != '\n') pos++;
                else pos++;
            }
            var start = pos;
            while (pos < data.Length && !char.IsWhiteSpace((char)data[pos])) pos++;
            return Encoding.ASCII.GetString(data, start, pos - start);
        }
        if (Token() != "P6") throw new InvalidDataException("not a binary PPM");
        var w = int.Parse(Token(), System.Globalization.CultureInfo.InvariantCulture);
        var h = int.Parse(Token(), System.Globalization.CultureInfo.InvariantCulture);
        if (Token() != "255") throw new InvalidDataException("only 8-bit PPMs are read");
        pos++;
        return new RgbImage(w, h, data.AsSpan(pos, w * h * 3).ToArray());
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
