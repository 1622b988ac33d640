using System.Buffers.Binary;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine;

/// <summary>
/// Loads packaged resources (under <see cref="Application.dataPath"/>) by path without extension, e.g.
/// <c>Resources.Load&lt;TextAsset&gt;("MusicPack/Chapter1/Song/Chart")</c>. Texts, pictures and sprites are built in;
/// audio clips (OGG Vorbis, WAV) too; other kinds are added with <see cref="RegisterLoader{T}"/>. A missing resource yields null and a log line.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, Loader> Loaders = new()
    {
        [typeof(TextAsset)] = new Loader([".txt", ".json", ".bytes", ".xml", ".csv", ".md"], (name, data) => new TextAsset(name, data)),
        [typeof(Texture2D)] = new Loader([".png", ".jpg", ".jpeg"], (name, data) => LoadTexture(name, data)),
        [typeof(Sprite)] = new Loader([".png", ".jpg", ".jpeg"], (name, data) => LoadTexture(name, data) is { } t ? Sprite.Create(t) : null),
        // Songs stream from the compressed bytes held in memory; short clips are decoded whole.
        [typeof(AudioClip)] = new Loader([".ogg", ".wav"], (name, data) => AudioClip.FromStream(new MemoryStream(data, writable: false), name)),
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
        var root = Application.dataPath;
        var basePath = Path.Combine(root, path.Replace('\\', '/'));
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
            var data = File.ReadAllBytes(file);
            var asset = loader.Make(Path.GetFileNameWithoutExtension(file), data);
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

    /// <summary>A texture description from an encoded PNG or JPEG (size read from its header); null if neither.</summary>
    public static Texture2D? LoadTexture(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryReadImageSize(data, out int w, out int h))
        {
            return null;
        }
        return new Texture2D(name, w, h) { EncodedData = data };
    }

    /// <summary>Reads the pixel size from a PNG or JPEG header.</summary>
    public static bool TryReadImageSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data.StartsWith(png))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF)
                {
                    i++;
                    continue;
                }
                byte marker = data[i + 1];
                int len = (data[i + 2] << 8) | data[i + 3];
                bool sof = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
                if (sof)
                {
                    height = (data[i + 5] << 8) | data[i + 6];
                    width = (data[i + 7] << 8) | data[i + 8];
                    return width > 0 && height > 0;
                }
                i += 2 + len;
            }
        }
        return false;
    }

    private sealed record Loader(string[] Extensions, Func<string, byte[], object?> Make);
}
