namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>The frame just drawn, read as RGBA bytes (top row first).</summary>
public interface IFrameSource
{
    int Width { get; }

    int Height { get; }

    /// <summary>Copies the frame into <paramref name="rgba"/> (at least Width × Height × 4 bytes). Called on the game thread.</summary>
    void Read(byte[] rgba);
}
