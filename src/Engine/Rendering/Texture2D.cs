namespace Framebeat.Engine.Rendering;

/// <summary>
/// Description of a picture: its size and where its pixels come from. The engine never decodes pixels;
/// the render backend turns <see cref="EncodedData"/> or <see cref="Pixels"/> into a GPU texture once and keeps it
/// in <see cref="NativeHandle"/>. A GPU backend may release <see cref="Pixels"/> once they are uploaded (the
/// desktop backend does), and may upload a picture smaller than <see cref="width"/> × <see cref="height"/>
/// when the screen cannot show more; sizes and source rectangles stay in the picture's own pixels.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    /// <summary>The encoded file (PNG or JPEG) as loaded from the resources, if any.</summary>
    public byte[]? EncodedData { get; set; }

    /// <summary>
    /// The file of a picture too large to hold decoded (<see cref="PictureHeader.IsHuge"/>): the backend decodes it
    /// from there, scaled down to what the screen can show as it reads it, and never holds its bytes.
    /// </summary>
    public string? EncodedFile { get; set; }

    /// <summary>What the encoded file's header says, when it was read from one.</summary>
    public PictureHeader? Header { get; set; }

    /// <summary>Raw RGBA8 pixels, row 0 at the top, if the picture was made in code.</summary>
    public byte[]? Pixels { get; set; }

    /// <summary>Backend-owned object (for example a GPU texture); the backend sets and reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>True for a picture a camera draws into (see <see cref="CreateRenderTarget"/>); the backend makes a render target for it.</summary>
    public bool IsRenderTarget { get; private init; }

    /// <summary>A picture a camera can draw into (<see cref="Camera.targetTexture"/>) and images can show.</summary>
    public static Texture2D CreateRenderTarget(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Texture2D(name, width, height) { IsRenderTarget = true };
    }

    /// <summary>A plain white 1×1 picture for untextured drawing.</summary>
    public static Texture2D whiteTexture { get; } = new("white", 1, 1) { Pixels = [255, 255, 255, 255] };

    public override string ToString() => $"{name} {width}x{height}";
}
