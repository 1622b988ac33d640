namespace Framebeat.Engine.Rendering;

/// <summary>One camera's part of the frame: where it draws and which items it draws.</summary>
public struct CameraPass
{
    /// <summary>Viewport in pixels of the target (the back buffer, or <see cref="Target"/>), origin top-left.</summary>
    public Rect PixelViewport;
    /// <summary>Where the pass draws: null for the back buffer.</summary>
    public Texture2D? Target;
    public bool ClearColor;
    public Color Background;
    public float Depth;
    /// <summary>First item and number of items of <see cref="DrawList.Items"/> drawn by this camera, in order.</summary>
    public int FirstItem;
    public int ItemCount;
    /// <summary>First mask and number of masks of <see cref="DrawList.Masks"/> that this camera's items refer to.</summary>
    public int FirstMask;
    public int MaskCount;
}
