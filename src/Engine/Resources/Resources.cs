using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine;

/// <summary>
/// Loads packaged resources (under <see cref="Application.dataPath"/>) by path without extension, e.g.
/// <c>Resources.Load&lt;TextAsset&gt;("MusicPack/Chapter1/Song/Chart")</c>. Texts, pictures and sprites are built in;
/// audio clips (OGG Vorbis, WAV, MP3) too; other kinds are added with <see cref="RegisterLoader{T}"/>. A missing resource yields null and a log line.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Mounts = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Loader> Loaders = new()
    {
        [typeof(TextAsset)] = new Loader([".txt", ".json", ".bytes", ".xml", ".csv", ".md"], (name, data) => new TextAsset(name, data)),
        [typeof(Texture2D)] = new Loader([".png", ".jpg", ".jpeg"], (name, data) => LoadTexture(name, data), (name, file) => LoadTextureFile(name, file)),
        [typeof(Sprite)] = new Loader([".png", ".jpg", ".jpeg"], (name, data) => LoadTexture(name, data) is { } t ? Sprite.Create(t) : null,
            (name, file) => LoadTextureFile(name, file) is { } t ? Sprite.Create(t) : null),
        // Songs stream from the compressed bytes held in memory; short clips are decoded whole.
        [typeof(AudioClip)] = new Loader([".ogg", ".wav", ".mp3"], (name, data) => AudioClip.FromStream(new MemoryStream(data, writable: false), name)),
    };

    /// <summary>
    /// Adds (or replaces) how resources of type <typeparamref name="T"/> are made from the bytes of a file with one of
    /// <paramref name="extensions"/> (with the dot). The factory may run on a worker thread; returning null counts as missing.
    /// </summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, byte[], T?> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            Loaders[typeof(T)] = new Loader(extensions, (n, d) => factory(n, d));
        }
    }

    /// <summary>
    /// Serves resource paths that start with <paramref name="prefix"/> and a slash from <paramref name="folder"/> instead of the
    /// packaged resources (a player's own songs in the data folder), through the same lookup and loaders. A null folder
    /// takes the mount away.
    /// </summary>
    public static void Mount(string prefix, string? folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(prefix);
        if (prefix.Contains('/') || prefix.Contains('\\') || prefix == "..")
        {
            throw new ArgumentException($"A mount prefix is one path segment, not '{prefix}'.", nameof(prefix));
        }
        lock (Gate)
        {
            if (folder is null)
            {
                Mounts.Remove(prefix);
            }
            else
            {
                Mounts[prefix] = Path.GetFullPath(folder);
            }
        }
    }

    /// <summary>Loads a resource now; null (and a log line) when it is missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var (loader, file) = Find<T>(path);
        if (loader is null || file is null)
        {
            return null;
        }
        return Read(loader, file, path) as T;
    }

    /// <summary>Loads a resource on a worker thread; the request completes on the main thread at the next update step.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest();
        var (loader, file) = Find<T>(path);
        if (loader is null || file is null)
        {
            request.Finish();
            return request;
        }
        var context = EngineRuntime.Current.Context;
        Task.Run(() =>
        {
            var asset = Read(loader, file, path) as T;
            context.Post(_ =>
            {
                request.asset = asset;
                request.Finish();
            }, null);
        });
        return request;
    }

    /// <summary>The full path of the file a resource path resolves to, or null.</summary>
    public static string? ResolvePath<T>(string path) where T : class => Find<T>(path, logMissing: false).file;

    private static (Loader? loader, string? file) Find<T>(string path, bool logMissing = true)
    {
        Loader? loader;
        lock (Gate)
        {
            Loaders.TryGetValue(typeof(T), out loader);
        }
        if (loader is null)
        {
            Debug.LogError($"Resource '{path}' cannot be loaded as {typeof(T).Name}: no loader is registered for that kind.");
            return (null, null);
        }
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || Array.IndexOf(path.Split('/', '\\'), "..") >= 0)
        {
            Debug.LogError($"Resource path '{path}' is not a path inside the packaged resources.");
            return (loader, null);
        }
        var relative = path.Replace('\\', '/');
        var root = Application.dataPath;
        int slash = relative.IndexOf('/', StringComparison.Ordinal);
        lock (Gate)
        {
            if (slash > 0 && Mounts.TryGetValue(relative[..slash], out var mounted))
            {
                root = mounted;
                relative = relative[(slash + 1)..];
            }
        }
        var basePath = Path.Combine(root, relative);
        foreach (var ext in loader.Extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                return (loader, candidate);
            }
        }
        if (logMissing)
        {
            Debug.LogWarning($"Resource not found: {path} ({typeof(T).Name})");
        }
        return (loader, null);
    }

    private static object? Read(Loader loader, string file, string path)
    {
        try
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var asset = loader.MakeFromFile is { } fromFile ? fromFile(name, file) : loader.Make(name, File.ReadAllBytes(file));
            if (asset is null)
            {
                Debug.LogError($"Resource {path} could not be read ({Path.GetFileName(file)}).");
            }
            return asset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Debug.LogError($"Resource {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A texture description from an encoded PNG or JPEG (size read from its header); null if neither. A picture too
    /// large to decode whole (<see cref="PictureHeader.IsHuge"/>) is refused with a log line naming it: held in
    /// memory it has no file to be decoded from scaled down (see <see cref="LoadTextureFile"/>).
    /// </summary>
    public static Texture2D? LoadTexture(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!PictureHeader.TryRead(data, out var header))
        {
            return null;
        }
        if (header.IsHuge)
        {
            Debug.LogError($"Picture {name} is {header.Width}x{header.Height}, more than {PictureHeader.MaxSide} pixels a side or {PictureHeader.MaxPixels / 1_000_000} megapixels; it is not shown.");
            return null;
        }
        return new Texture2D(name, header.Width, header.Height) { EncodedData = data };
    }

    /// <summary>
    /// A texture description from a PNG or JPEG file, its size read from the header alone. A picture of ordinary size
    /// is read into memory; one too large to decode whole (<see cref="PictureHeader.IsHuge"/>) is left in its file,
    /// from which the window decodes it scaled down to what it can show (<see cref="Texture2D.EncodedFile"/>).
    /// Null (and a log line naming the file) when it is neither kind.
    /// </summary>
    public static Texture2D? LoadTextureFile(string name, string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        PictureHeader header;
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
        {
            if (!PictureHeader.TryRead(stream, out header))
            {
                Debug.LogError($"Picture {file} is not a PNG or JPEG with a size in its header; it is not shown.");
                return null;
            }
        }
        if (header.IsHuge)
        {
            Debug.LogWarning($"Picture {file} is {header.Width}x{header.Height}, more than {PictureHeader.MaxSide} pixels a side or {PictureHeader.MaxPixels / 1_000_000} megapixels: it is decoded scaled down.");
            return new Texture2D(name, header.Width, header.Height) { EncodedFile = file, Header = header };
        }
        return new Texture2D(name, header.Width, header.Height) { EncodedData = File.ReadAllBytes(file), Header = header };
    }

    /// <summary>Reads the pixel size from a PNG or JPEG header.</summary>
    public static bool TryReadImageSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        var found = PictureHeader.TryRead(data, out var header);
        (width, height) = (header.Width, header.Height);
        return found;
    }

    /// <param name="MakeFromFile">Makes the resource from its file instead of its bytes (pictures read their header first).</param>
    private sealed record Loader(string[] Extensions, Func<string, byte[], object?> Make, Func<string, string, object?>? MakeFromFile = null);
}
