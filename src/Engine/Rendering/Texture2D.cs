namespace Framebeat.Engine.Rendering;

/// <summary>A picture the backend can sample: its size and a backend-owned handle.</summary>
public abstract class Texture
{
    protected Texture(string name, int width, int height)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name { get; set; }

    public int width { get; protected set; }

    public int height { get; protected set; }

    /// <summary>Backend-owned object (for example a GPU texture); the backend sets and reads it.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"{name} {width}x{height}";
}

/// <summary>
/// Description of a picture: its size and where its pixels come from. The engine never decodes pixels;
/// the render backend turns <see cref="EncodedData"/> or <see cref="Pixels"/> into a GPU texture once and keeps it
/// in <see cref="Texture.NativeHandle"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(string name, int width, int height) : base(name, width, height)
    {
    }

    /// <summary>The encoded file (PNG or JPEG) as loaded from the resources, if any.</summary>
    public byte[]? EncodedData { get; set; }

    /// <summary>Raw RGBA8 pixels, row 0 at the top, if the picture was made in code.</summary>
    public byte[]? Pixels { get; set; }

    /// <summary>A plain white 1×1 picture for untextured drawing.</summary>
    public static Texture2D whiteTexture { get; } = new("white", 1, 1) { Pixels = [255, 255, 255, 255] };
}

/// <summary>A picture a camera draws into (see <see cref="Camera.targetTexture"/>); UI images can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
    }

    /// <summary>Changes the size; the backend re-creates its target when it sees the new size.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        width = newWidth;
        height = newHeight;
    }
}
