using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Engine.Configuration;

/// <summary>
/// Configuration read at start: every <c>Config/&lt;Section&gt;.json</c> of the packaged resources, each file one
/// section, with the same-named file under the data folder's <c>Config/</c> merged over it (a user or deployment
/// override). A broken file is reported in the log and skipped.
/// </summary>
public static class Config
{
    private static readonly object Gate = new();
    private static Dictionary<string, JObject> sections = new(StringComparer.OrdinalIgnoreCase);
    private static bool loaded;

    /// <summary>Converters used when reading sections into objects (the game adds its own, e.g. for colours).</summary>
    public static IList<JsonConverter> Converters { get; } = new List<JsonConverter> { new ColorJsonConverter() };

    /// <summary>Reads (or re-reads) the packaged configuration folder and the override folder.</summary>
    public static void Load(string packagedFolder, string? overrideFolder)
    {
        var next = new Dictionary<string, JObject>(StringComparer.OrdinalIgnoreCase);
        ReadFolder(packagedFolder, next, merge: false);
        if (overrideFolder is not null)
        {
            ReadFolder(overrideFolder, next, merge: true);
        }
        lock (Gate)
        {
            sections = next;
            loaded = true;
        }
    }

    /// <summary>Loads from <c>assets/Config</c> and <c>&lt;data folder&gt;/Config</c> unless loaded already.</summary>
    public static void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }
        Load(Path.Combine(Application.dataPath, "Config"), Path.Combine(Application.persistentDataPathIfExists, "Config"));
    }

    /// <summary>Sets a section from JSON text (tests and tools).</summary>
    public static void SetSection(string name, string json)
    {
        var obj = JObject.Parse(json);
        lock (Gate)
        {
            sections[name] = obj;
            loaded = true;
        }
    }

    public static bool HasSection(string name)
    {
        EnsureLoaded();
        lock (Gate)
        {
            return sections.ContainsKey(name);
        }
    }

    /// <summary>The section read as <typeparamref name="T"/>, or a new <typeparamref name="T"/> (and a log line) when missing.</summary>
    public static T Get<T>(string section) where T : new()
    {
        var obj = Section(section);
        if (obj is null)
        {
            return new T();
        }
        try
        {
            return obj.ToObject<T>(CreateSerializer()) ?? new T();
        }
        catch (JsonException e)
        {
            Debug.LogError($"Configuration section '{section}' does not fit {typeof(T).Name}: {e.Message}");
            return new T();
        }
    }

    /// <summary>Copies the section's values onto the members of <paramref name="target"/> with the same names. False when missing or broken.</summary>
    public static bool Populate(string section, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var obj = Section(section);
        if (obj is null)
        {
            return false;
        }
        try
        {
            using var reader = obj.CreateReader();
            CreateSerializer().Populate(reader, target);
            return true;
        }
        catch (JsonException e)
        {
            Debug.LogError($"Configuration section '{section}' could not be applied to {target.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>One value of a section, or <paramref name="fallback"/> when absent or of the wrong type.</summary>
    public static T GetValue<T>(string section, string key, T fallback)
    {
        var obj = Section(section, logMissing: false);
        var token = obj?[key];
        if (token is null || token.Type == JTokenType.Null)
        {
            return fallback;
        }
        try
        {
            return token.ToObject<T>(CreateSerializer()) ?? fallback;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            Debug.LogError($"Configuration value {section}.{key} is not a {typeof(T).Name}: {e.Message}");
            return fallback;
        }
    }

    private static JObject? Section(string name, bool logMissing = true)
    {
        EnsureLoaded();
        lock (Gate)
        {
            if (sections.TryGetValue(name, out var obj))
            {
                return obj;
            }
        }
        if (logMissing)
        {
            Debug.LogError($"Configuration section '{name}' is missing (expected Config/{name}.json).");
        }
        return null;
    }

    private static JsonSerializer CreateSerializer()
    {
        var s = new JsonSerializer();
        foreach (var c in Converters)
        {
            s.Converters.Add(c);
        }
        return s;
    }

    private static void ReadFolder(string folder, Dictionary<string, JObject> into, bool merge)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                var obj = JObject.Parse(File.ReadAllText(file));
                if (merge && into.TryGetValue(name, out var existing))
                {
                    existing.Merge(obj, new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Replace, MergeNullValueHandling = MergeNullValueHandling.Merge });
                }
                else
                {
                    into[name] = obj;
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Configuration file {file} was skipped: {e.Message}");
            }
        }
    }
}
