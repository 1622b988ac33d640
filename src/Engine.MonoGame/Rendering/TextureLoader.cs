using Microsoft.Xna.Framework.Graphics;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>Loads PNG and JPEG pictures into textures with premultiplied alpha (what the renderer blends with).</summary>
public sealed class TextureLoader(GraphicsDevice device)
{
    public Texture2D Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Load(stream);
    }

    public Texture2D Load(Stream stream) => Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);

    /// <summary>Loads a picture, or returns null and logs why when it is missing or unreadable.</summary>
    public Texture2D? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"texture: cannot load {path}: {e.Message}");
            return null;
        }
    }
}
