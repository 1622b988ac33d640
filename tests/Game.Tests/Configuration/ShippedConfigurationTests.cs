using System.Reflection;
using Framebeat.Engine.Configuration;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Configuration;

/// <summary>
/// The configuration classes of the game and the files under assets/Config: which class reads which file, and that
/// every value is written once, either in a file or as the class's own default.
/// </summary>
public class ShippedConfigurationTests
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "Config");

    /// <summary>Every class of the engine, the game and the desktop program that names a configuration file, by file.</summary>
    public static IReadOnlyDictionary<string, Type> Sections()
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.OrdinalIgnoreCase);
        Assembly[] assemblies = [typeof(Config).Assembly, typeof(Scenes.Gameplay.GameplayConfig).Assembly, typeof(Framebeat.Desktop.DemoConfig).Assembly];
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            foreach (var section in ConfigSource.Sections(type))
            {
                if (!byName.TryGetValue(section.Name, out var list))
                {
                    byName[section.Name] = list = new();
                }
                list.Add(type);
            }
        }
        var twice = byName.Where(p => p.Value.Count > 1).Select(p => $"{p.Key}: {string.Join(", ", p.Value.Select(t => t.Name))}").ToList();
        Assert.True(twice.Count == 0, "files read by more than one class: " + string.Join("; ", twice));
        return byName.ToDictionary(p => p.Key, p => p.Value[0], StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void EveryShippedFileBelongsToOneClassAndHoldsOnlyGoodValuesOfIt()
    {
        var sections = Sections();
        var source = new ConfigSource(Folder, null);
        var files = Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(sections.TryGetValue(file!, out var type), $"{file}.json is read by no class");
            source.Apply(file!, Activator.CreateInstance(type)!);
        }
        // An unknown key, a value of the wrong kind or out of its range in a shipped file is reported like any other.
        Assert.Empty(source.Problems);
    }

    [Fact]
    public void NoShippedValueIsAlsoTheClassDefault()
    {
        var serializer = new JsonSerializer();
        serializer.Converters.Add(new ColorJsonConverter());
        var restated = new List<string>();
        foreach (var (section, type) in Sections())
        {
            var path = Path.Combine(Folder, section + ".json");
            if (File.Exists(path))
            {
                Restated(JObject.Parse(File.ReadAllText(path)), Activator.CreateInstance(type)!, section, serializer, restated);
            }
        }
        Assert.True(restated.Count == 0, "values written both in a file and as the class's default: " + string.Join(", ", restated));
    }

    [Fact]
    public void EveryConfiguredNumberDeclaresItsRangeAndHoldsAValueInIt()
    {
        var source = new ConfigSource(Folder, null);
        var faults = new List<string>();
        foreach (var (section, type) in Sections())
        {
            foreach (var record in Records(type, new HashSet<Type>()))
            {
                foreach (var field in BadValueTests.Fields(record).Where(f => BadValueTests.IsNumber(f.FieldType)))
                {
                    if (field.GetCustomAttribute<BetweenAttribute>() is null)
                    {
                        faults.Add($"{record.Name}.{field.Name} declares no range");
                    }
                }
            }
            // What the shipped files (or the class itself, for keys they leave out) give lies inside every range.
            var loaded = Activator.CreateInstance(type)!;
            source.Apply(section, loaded);
            foreach (var (path, field) in BadValueTests.Keys(type, ""))
            {
                if (field.GetCustomAttribute<BetweenAttribute>() is { } range)
                {
                    foreach (var n in Numbers(Value(loaded, path)).Where(n => !(n >= range.Min && n <= range.Max)))
                    {
                        faults.Add($"{section}.{path} holds {n}, outside {range.Min} to {range.Max}");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join(", ", faults));
    }

    /// <summary>A configured class and the records it holds, in fields and in collections (but not the archive's stored plays).</summary>
    private static IEnumerable<Type> Records(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type))
        {
            yield break;
        }
        yield return type;
        foreach (var field in BadValueTests.Fields(type))
        {
            var t = field.FieldType;
            var inner = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[^1] : t;
            while (inner.IsArray)
            {
                inner = inner.GetElementType()!;
            }
            bool element = inner != t;
            if (BadValueTests.IsRecord(inner) && !(element && inner.Namespace?.StartsWith("Data.", StringComparison.Ordinal) == true))
            {
                foreach (var r in Records(inner, seen))
                {
                    yield return r;
                }
            }
        }
    }

    private static IEnumerable<double> Numbers(object? value) => value switch
    {
        null => [],
        System.Collections.IEnumerable list => list.Cast<object?>().SelectMany(Numbers),
        _ => [Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)],
    };

    private static object? Value(object target, string path)
    {
        object? value = target;
        foreach (var name in path.Split('.'))
        {
            value = value?.GetType().GetField(name)!.GetValue(value);
        }
        return value;
    }

    /// <summary>The keys of <paramref name="json"/> whose value equals the member's default in <paramref name="defaults"/>; records are compared key by key.</summary>
    private static void Restated(JObject json, object defaults, string path, JsonSerializer serializer, List<string> restated)
    {
        foreach (var property in json.Properties())
        {
            var field = defaults.GetType().GetField(property.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            Assert.True(field is not null, $"{path}.{property.Name} names no field");
            var value = field!.GetValue(defaults);
            if (property.Value is JObject nested && IsRecord(field.FieldType))
            {
                Restated(nested, value ?? Activator.CreateInstance(field.FieldType)!, path + "." + property.Name, serializer, restated);
                continue;
            }
            // Both sides in the serializer's own form, so 1 and 1.0 or two spellings of a colour compare equal.
            var shipped = property.Value.ToObject(field.FieldType, serializer);
            var a = shipped is null ? JValue.CreateNull() : JToken.FromObject(shipped, serializer);
            var b = value is null ? JValue.CreateNull() : JToken.FromObject(value, serializer);
            if (JToken.DeepEquals(a, b))
            {
                restated.Add(path + "." + property.Name);
            }
        }
    }

    private static bool IsRecord(Type type)
        => type.IsClass && type != typeof(string) && !type.IsArray && !(type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(Dictionary<,>)));
}
