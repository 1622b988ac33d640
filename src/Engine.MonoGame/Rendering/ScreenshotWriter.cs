using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>Writes the back buffer of the frame just drawn as a PNG (call after drawing, before present).</summary>
public sealed class ScreenshotWriter(GraphicsDevice device)
{
    private XnaColor[] pixels = [];
    private Texture2D? staging;

    public bool Save(string path)
    {
        try
        {
            var w = device.PresentationParameters.BackBufferWidth;
            var h = device.PresentationParameters.BackBufferHeight;
            if (pixels.Length != w * h) pixels = new XnaColor[w * h];
            device.GetBackBufferData(pixels);
            // The window is opaque: store full alpha whatever the blending left in the buffer.
            for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            if (staging == null || staging.Width != w || staging.Height != h)
            {
                staging?.Dispose();
                staging = new Texture2D(device, w, h);
            }
            staging.SetData(pixels);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            using (var stream = File.Create(temp))
                staging.SaveAsPng(stream, w, h);
            File.Move(temp, path, true);
            Debug.LogNotice($"screenshot: {path} ({w}x{h})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"screenshot: cannot write {path}: {e.Message}");
            return false;
        }
    }
}
