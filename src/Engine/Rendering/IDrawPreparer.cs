namespace Framebeat.Engine.Rendering;

/// <summary>
/// A backend that makes, when asked, what it would otherwise make the first time it draws something: the GPU copy of a
/// picture, the glyphs of characters at a pixel size. A scene built ahead asks for them a step at a time, so that its
/// first frame draws from what is ready instead of making it all in that one frame.
/// </summary>
public interface IDrawPreparer
{
    /// <summary>
    /// Makes the GPU copy of <paramref name="texture"/> now; a large encoded picture starts its decode on a worker thread
    /// (and is uploaded when a later call, or its first drawing, finds it decoded). True once it is on the GPU.
    /// </summary>
    bool PrepareTexture(Texture2D texture);

    /// <summary>Makes the glyphs of <paramref name="characters"/> at <paramref name="pixelSize"/> pixels (bold or not).</summary>
    void PrepareGlyphs(string characters, float pixelSize, bool bold);
}
