using Newtonsoft.Json;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// The window as the player left it, kept in the data folder (window.json): its size and position when windowed and
/// whether it was fullscreen. Read before the window opens; a missing or broken file, or a size out of bounds, is
/// ignored (with a log line for a broken one) and the window opens at its default.
/// </summary>
public sealed class WindowState
{
    public const string FileName = "window.json";

    /// <summary>The smallest and largest windowed size kept.</summary>
    public const int MinSize = 320;
    public const int MaxSize = 16384;

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The window's top-left corner on the desktop, when known.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The state kept in <paramref name="dataFolder"/>, or null when there is none to use.</summary>
    public static WindowState? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var state = JsonConvert.DeserializeObject<WindowState>(File.ReadAllText(path));
            if (state is null || state.Width < MinSize || state.Height < MinSize || state.Width > MaxSize || state.Height > MaxSize)
            {
                Debug.LogWarning($"window: {path} holds no usable window size; the default is used.");
                return null;
            }
            return state;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"window: {path} could not be read ({e.Message}); the default is used.");
            return null;
        }
    }

    /// <summary>Writes the state to <paramref name="dataFolder"/> (through a temporary file, so a crash leaves the old one).</summary>
    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonConvert.SerializeObject(this));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"window: the window's size could not be kept in {path} ({e.Message}).");
        }
    }

    /// <summary>Puts the kept size and fullscreen state into <paramref name="settings"/>.</summary>
    public void ApplyTo(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.WindowWidth = Width;
        settings.WindowHeight = Height;
        settings.Fullscreen = Fullscreen;
        settings.WindowX = X;
        settings.WindowY = Y;
    }
}
