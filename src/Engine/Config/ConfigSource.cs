using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Engine.Configuration;

/// <summary>
/// The configuration files of one run: each <c>&lt;Section&gt;.json</c> of the packaged folder, with the same-named file
/// of the override folder (the data folder's <c>Config/</c>) over it, read into the class that declares the section
/// (<see cref="ConfigSectionAttribute"/>). Values are taken key by key: a value of the wrong kind, outside its declared
/// range or set, or naming something unknown is reported with its file and key and leaves that key at the shipped
/// value (the packaged file's, else the class's own); every other key is taken as given. A file that cannot be read as
/// a JSON object is reported and skipped whole.
/// </summary>
public sealed class ConfigSource
{
    private readonly Dictionary<string, ConfigFile> packaged;
    private readonly Dictionary<string, ConfigFile> overrides;
    private readonly Dictionary<(string, Type), JObject> merged = new();
    private readonly List<string> problems = new();
    private readonly object gate = new();
    private readonly JsonSerializer serializer;

    /// <summary>Reads <paramref name="packagedFolder"/> and, when given, <paramref name="overrideFolder"/>; missing folders hold no files.</summary>
    public ConfigSource(string packagedFolder, string? overrideFolder)
        : this(new Dictionary<string, ConfigFile>(StringComparer.OrdinalIgnoreCase), new Dictionary<string, ConfigFile>(StringComparer.OrdinalIgnoreCase))
    {
        PackagedFolder = packagedFolder;
        OverrideFolder = overrideFolder;
        ReadFolder(packagedFolder, packaged, shipped: true);
        if (overrideFolder is not null)
        {
            ReadFolder(overrideFolder, overrides, shipped: false);
        }
    }

    private ConfigSource(Dictionary<string, ConfigFile> packaged, Dictionary<string, ConfigFile> overrides)
    {
        this.packaged = packaged;
        this.overrides = overrides;
        serializer = new JsonSerializer { ObjectCreationHandling = ObjectCreationHandling.Replace };
        serializer.Converters.Add(new ColorJsonConverter());
    }

    public string? PackagedFolder { get; private init; }

    public string? OverrideFolder { get; private init; }

    /// <summary>Every problem reported so far, as logged.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (gate)
            {
                return [.. problems];
            }
        }
    }

    /// <summary>
    /// A copy of this source with <paramref name="json"/> as the override file of <paramref name="section"/> (tests and
    /// tools); <paramref name="file"/> names it in reports.
    /// </summary>
    public ConfigSource WithOverride(string section, string json, string? file = null)
    {
        var copy = new ConfigSource(new Dictionary<string, ConfigFile>(packaged, StringComparer.OrdinalIgnoreCase), new Dictionary<string, ConfigFile>(overrides, StringComparer.OrdinalIgnoreCase))
        {
            PackagedFolder = PackagedFolder,
            OverrideFolder = OverrideFolder,
        };
        var name = file ?? $"{section}.json (given in place of the data folder's)";
        copy.overrides[section] = copy.Parse(json, name, shipped: false) is { } obj ? new ConfigFile(name, obj) : new ConfigFile(name, null);
        return copy;
    }

    /// <summary>True when the packaged folder or the override folder has a readable file for <paramref name="section"/>.</summary>
    public bool HasFile(string section)
        => (packaged.TryGetValue(section, out var p) && p.Values is not null) || (overrides.TryGetValue(section, out var o) && o.Values is not null);

    /// <summary>The section <typeparamref name="T"/> declares, read into a new <typeparamref name="T"/>.</summary>
    public T Load<T>() where T : new() => Load<T>(SectionOf(typeof(T)));

    /// <summary>The section <paramref name="section"/> (one that <typeparamref name="T"/> declares) read into a new <typeparamref name="T"/>.</summary>
    public T Load<T>(string section) where T : new()
    {
        var target = new T();
        Apply(section, target);
        return target;
    }

    /// <summary>Sets the members of <paramref name="target"/> (a component, say) from the section its class declares.</summary>
    public void Apply(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Apply(SectionOf(target.GetType()), target);
    }

    /// <summary>Sets the members of <paramref name="target"/> from <paramref name="section"/>, one that its class declares.</summary>
    public void Apply(string section, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var declared = Sections(type);
        var attribute = declared.FirstOrDefault(a => string.Equals(a.Name, section, StringComparison.OrdinalIgnoreCase))
            ?? throw new ArgumentException($"{type.Name} does not read the configuration file {section}.json.", nameof(section));
        JObject values;
        lock (gate)
        {
            if (!merged.TryGetValue((attribute.Name, type), out values!))
            {
                values = Merge(attribute, type);
                merged[(attribute.Name, type)] = values;
            }
        }
        try
        {
            using var reader = values.CreateReader();
            serializer.Populate(reader, target);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            Report($"{attribute.Name}.json could not be applied to {type.Name}: {e.GetType().Name}", shipped: true);
        }
    }

    /// <summary>
    /// Reads every section <paramref name="type"/> declares once into a throwaway instance (made with its constructor
    /// without arguments), so that the first read that counts finds the files merged and the reading code made: a worker
    /// thread can take that first-time cost off a frame. Problems are reported as any read reports them.
    /// </summary>
    public void Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var section in Sections(type))
        {
            Apply(section.Name, Activator.CreateInstance(type)!);
        }
    }

    /// <summary>The sections a class declares.</summary>
    public static IReadOnlyList<ConfigSectionAttribute> Sections(Type type) => [.. type.GetCustomAttributes<ConfigSectionAttribute>(inherit: false)];

    private static string SectionOf(Type type)
    {
        var declared = Sections(type);
        return declared.Count == 1
            ? declared[0].Name
            : throw new ArgumentException(declared.Count == 0
                ? $"{type.Name} declares no configuration file."
                : $"{type.Name} reads several configuration files; name the one to read.", nameof(type));
    }

    /// <summary>The values to read for one section: the packaged file's good values, then the override's good values over them.</summary>
    private JObject Merge(ConfigSectionAttribute section, Type type)
    {
        var result = new JObject();
        if (packaged.TryGetValue(section.Name, out var p) && p.Values is not null)
        {
            MergeRecord(p.Values, type, result, p.Path, "", shipped: true, section.Secret);
        }
        if (overrides.TryGetValue(section.Name, out var o) && o.Values is not null)
        {
            if (!section.Overridable)
            {
                Report($"{o.Path} is ignored: {section.Reason}", shipped: false);
            }
            else
            {
                MergeRecord(o.Values, type, result, o.Path, "", shipped: false, section.Secret);
            }
        }
        return result;
    }

    private void MergeRecord(JObject from, Type type, JObject into, string file, string prefix, bool shipped, bool secret)
    {
        foreach (var property in from.Properties())
        {
            var key = prefix + property.Name;
            var member = ConfigMember.Find(type, property.Name);
            if (member is null)
            {
                Report($"{file}: \"{key}\" is not a value of {type.Name}; it is ignored", shipped);
                continue;
            }
            if (ConfigMember.IsRecord(member.Type) && property.Value is JObject nested)
            {
                // A record inside the section merges key by key; its values must still agree together.
                var before = into[member.Name] as JObject;
                var child = (JObject?)before?.DeepClone() ?? new JObject();
                MergeRecord(nested, member.Type, child, file, key + ".", shipped, secret);
                if (ConfigRules.Together(child, member.Type, serializer) is { } fault)
                {
                    Report($"{file}: \"{key}\" {fault}; {Kept(before, shipped, secret)}", shipped);
                    continue;
                }
                into[member.Name] = child;
                continue;
            }
            if (ConfigMember.DictionaryValueType(member.Type) is { } valueType && property.Value is JObject entries)
            {
                // Entries by name: each entry is taken or refused whole.
                var child = into[member.Name] as JObject ?? new JObject();
                var inner = member.Nullable.GenericTypeArguments.ElementAtOrDefault(1);
                foreach (var entry in entries.Properties())
                {
                    if (ConfigRules.Check(entry.Value, valueType, member, inner, 1, serializer, secret) is { } fault)
                    {
                        Report($"{file}: \"{key}.{entry.Name}\" {fault}; {Kept(child[entry.Name], shipped, secret)}", shipped);
                        continue;
                    }
                    child[entry.Name] = entry.Value.DeepClone();
                }
                into[member.Name] = child;
                continue;
            }
            if (ConfigRules.Check(property.Value, member, serializer, secret) is { } problem)
            {
                Report($"{file}: \"{key}\" {problem}; {Kept(into[member.Name], shipped, secret)}", shipped);
                continue;
            }
            into[member.Name] = property.Value.DeepClone();
        }
    }

    private static string Kept(JToken? shippedValue, bool shipped, bool secret)
        => shipped || shippedValue is null
            ? "the built-in value is used"
            : $"the shipped value {ConfigRules.Show(shippedValue, secret)} is kept";

    private void ReadFolder(string folder, Dictionary<string, ConfigFile> into, bool shipped)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        IEnumerable<string> files;
        try
        {
            files = [.. Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"The configuration folder {folder} cannot be read: {e.Message}", shipped);
            return;
        }
        foreach (var file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"{file} cannot be read ({e.Message}); it is skipped", shipped);
                continue;
            }
            into[Path.GetFileNameWithoutExtension(file)] = new ConfigFile(file, Parse(text, file, shipped));
        }
    }

    private JObject? Parse(string text, string file, bool shipped)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Report($"{file} is empty; it is skipped", shipped);
            return null;
        }
        try
        {
            if (JToken.Parse(text) is JObject obj)
            {
                return obj;
            }
            Report($"{file} does not hold a JSON object; it is skipped", shipped);
        }
        catch (JsonReaderException e)
        {
            // Only the position: the reader's message may quote the file, which can hold secrets.
            Report($"{file} is not valid JSON (line {e.LineNumber}, position {e.LinePosition}); it is skipped", shipped);
        }
        return null;
    }

    private void Report(string message, bool shipped)
    {
        lock (gate)
        {
            problems.Add(message);
        }
        if (shipped)
        {
            Debug.LogError("Configuration: " + message + ".");
        }
        else
        {
            Debug.LogWarning("Configuration: " + message + ".");
        }
    }

    private sealed record ConfigFile(string Path, JObject? Values);
}
