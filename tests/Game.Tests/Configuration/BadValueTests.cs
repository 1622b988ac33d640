using System.Reflection;
using Framebeat.Engine.Configuration;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Configuration;

/// <summary>
/// Bad values in an override of every configuration file, one value at a time: a value of the wrong kind, 0, −1, 1e30
/// and "NaN" for every key (and every key of the records inside). Each is taken only when the key's declared rules
/// allow it; otherwise it is reported with its file and key and the key keeps its shipped value. No other key changes.
/// </summary>
public class BadValueTests
{
    public enum Bad
    {
        WrongKind,
        Zero,
        Negative,
        Huge,
        NaNText,
    }

    public static TheoryData<string> SectionNames => [.. ShippedConfigurationTests.Sections().Keys.Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(SectionNames))]
    public void EachBadValueIsRefusedAloneAndNamedOrTakenWithinItsRules(string section)
    {
        var type = ShippedConfigurationTests.Sections()[section];
        var shipped = new ConfigSource(ShippedConfigurationTests.Folder, null);
        var serializer = Serializer();
        var baseline = Snapshot(shipped, section, type, serializer);
        bool overridable = ConfigSource.Sections(type).Single(s => s.Name == section).Overridable;
        var failures = new List<string>();

        foreach (var (path, field) in Keys(type, ""))
        {
            foreach (var bad in Enum.GetValues<Bad>())
            {
                var token = Token(bad, field.FieldType);
                var json = Nest(path, token);
                var source = shipped.WithOverride(section, json.ToString(), $"{section}.json (bad)");
                var loaded = Snapshot(source, section, type, serializer);
                var problems = source.Problems;
                string where = $"{path} = {token.ToString(Formatting.None)}";

                // Nothing else falls back: every other key of the section keeps the shipped value.
                foreach (var (other, _) in Keys(type, ""))
                {
                    bool related = other == path || other.StartsWith(path + ".", StringComparison.Ordinal) || path.StartsWith(other + ".", StringComparison.Ordinal);
                    if (!related && !JToken.DeepEquals(loaded.SelectToken(other), baseline.SelectToken(other)))
                    {
                        failures.Add($"{where} changed {other}");
                    }
                }
                if (!overridable)
                {
                    if (problems.Count != 1 || !problems[0].Contains("is ignored", StringComparison.Ordinal))
                    {
                        failures.Add($"{where}: the override of a file that cannot be overridden was not refused as a whole");
                    }
                    continue;
                }
                if (problems.Count > 0)
                {
                    if (problems.Count != 1 || !problems[0].Contains($"{section}.json (bad): \"{path}\" ", StringComparison.Ordinal))
                    {
                        failures.Add($"{where}: reported as {string.Join(" | ", problems)}");
                    }
                    if (!JToken.DeepEquals(loaded.SelectToken(path), baseline.SelectToken(path)))
                    {
                        failures.Add($"{where}: refused but not kept at the shipped value");
                    }
                    continue;
                }
                if (!MayBeTaken(bad, field, token))
                {
                    failures.Add($"{where}: taken without a word");
                }
                else if (!JToken.DeepEquals(loaded.SelectToken(path), JToken.FromObject(token.ToObject(field.FieldType, serializer)!, serializer)))
                {
                    failures.Add($"{where}: taken but not applied");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData("Gameplay", """{"holdBodyWidth": 0}""", "\"holdBodyWidth\" is 0, outside 0.01 to 2; the shipped value 0.24 is kept")]
    [InlineData("Gameplay", """{"linesPerBox": 1000000}""", "\"linesPerBox\" is 1000000, outside 1 to 16; the shipped value 4 is kept")]
    [InlineData("ValueManager", """{"tapWeight": 0}""", "\"tapWeight\" is 0, outside 1 to 1000; the shipped value 2 is kept")]
    [InlineData("ValueManager", """{"holdWeight": -3}""", "\"holdWeight\" is -3, outside 1 to 1000; the shipped value 3 is kept")]
    [InlineData("KeyFingers", """{"keys": ["A", 99999]}""", "\"keys\" has an entry 1 that is 99999, not one of")]
    [InlineData("KeyFingers", """{"keys": [-1]}""", "\"keys\" has an entry 0 that is -1, not one of")]
    [InlineData("PlatformManager", """{"currentPlatformDataPath": 12345}""", "\"currentPlatformDataPath\" is a number, not a text; the built-in value is used")]
    [InlineData("PlatformManager", """{"currentPlatformDataPath": "saves/here"}""", "\"currentPlatformDataPath\" is \"saves/here\", not a folder given in full")]
    [InlineData("SelectMusic", """{"previewLength": "NaN"}""", "\"previewLength\" is a text, not a number; the shipped value 16.0 is kept")]
    [InlineData("End", """{"earlyLateFormat": "Early {0} Late {2}"}""", "\"earlyLateFormat\" is \"Early {0} Late {2}\", not a format of 2 values")]
    public void TheFaultsPlayersMetAreRefusedWithTheirFileAndKey(string section, string json, string message)
    {
        var type = ShippedConfigurationTests.Sections()[section];
        var source = new ConfigSource(ShippedConfigurationTests.Folder, null).WithOverride(section, json, section + ".json");
        source.Apply(section, Activator.CreateInstance(type)!);
        Assert.Contains(source.Problems, p => p.StartsWith(section + ".json: " + message, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryNumberOfSongSelectionAt1e30IsRefusedAndTheScreenKeepsItsShippedLayout()
    {
        var type = typeof(Scenes.SelectMusic.SelectMusicConfig);
        var numbers = Fields(type).Where(f => IsNumber(f.FieldType) || f.FieldType == typeof(float[])).ToList();
        var json = new JObject(numbers.Select(f => new JProperty(f.Name, f.FieldType.IsArray ? new JArray(1e30, 1e30, 1e30, 1e30, 1e30) : new JValue(1e30))));
        var shipped = new ConfigSource(ShippedConfigurationTests.Folder, null);
        var source = shipped.WithOverride("SelectMusic", json.ToString(), "SelectMusic.json");

        var serializer = Serializer();
        Assert.Equal(Snapshot(shipped, "SelectMusic", type, serializer), Snapshot(source, "SelectMusic", type, serializer), JToken.EqualityComparer);
        Assert.Equal(numbers.Select(f => $"SelectMusic.json: \"{f.Name}\""), source.Problems.Select(p => p[..p.IndexOf("\" ", StringComparison.Ordinal)] + "\""));
    }

    /// <summary>
    /// Whether a value of this sort may be taken for the field without a word: only a number of the field's own kind
    /// inside its declared range (an enumeration's defined number), or "NaN" as a text.
    /// </summary>
    public static bool MayBeTaken(Bad bad, FieldInfo field, JToken token)
    {
        var type = field.FieldType;
        if (bad is Bad.NaNText)
        {
            return type == typeof(string);
        }
        if (bad is Bad.WrongKind)
        {
            return false;
        }
        if (type.IsEnum)
        {
            return token.Type == JTokenType.Integer && Enum.IsDefined(type, token.Value<int>());
        }
        return IsNumber(type) && (field.GetCustomAttribute<BetweenAttribute>() is not { } range || (token.Value<double>() >= range.Min && token.Value<double>() <= range.Max));
    }

    /// <summary>A bad value of the given sort for a member of <paramref name="type"/>.</summary>
    public static JToken Token(Bad bad, Type type) => bad switch
    {
        Bad.WrongKind => WrongKind(Nullable.GetUnderlyingType(type) ?? type),
        Bad.Zero => new JValue(0),
        Bad.Negative => new JValue(-1),
        Bad.Huge => new JValue(1e30),
        _ => new JValue("NaN"),
    };

    private static JToken WrongKind(Type type)
    {
        if (type == typeof(string))
        {
            return new JValue(12345);
        }
        if (IsNumber(type) || type.IsEnum)
        {
            return type.IsEnum ? new JValue(true) : new JValue("12");
        }
        if (type == typeof(bool))
        {
            return new JValue("true");
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return new JObject { ["a"] = 1 };
        }
        return new JArray(1, 2);
    }

    public static bool IsNumber(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long);
    }

    /// <summary>The configurable fields of a section's class, and of the records inside it, by dotted path.</summary>
    public static IEnumerable<(string path, FieldInfo field)> Keys(Type type, string prefix)
    {
        foreach (var field in Fields(type))
        {
            var path = prefix + field.Name;
            yield return (path, field);
            if (IsRecord(field.FieldType))
            {
                foreach (var inner in Keys(field.FieldType, path + "."))
                {
                    yield return inner;
                }
            }
        }
    }

    /// <summary>Public fields the configuration sets: a component's own (not the engine's), none the JSON form leaves out.</summary>
    public static IEnumerable<FieldInfo> Fields(Type type)
    {
        bool component = typeof(Framebeat.Engine.Component).IsAssignableFrom(type);
        return type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)))
            .Where(f => !component || f.DeclaringType!.Assembly != typeof(Framebeat.Engine.Component).Assembly);
    }

    public static bool IsRecord(Type type)
        => type.IsClass && type != typeof(string) && !type.IsArray && !type.IsGenericType;

    public static JsonSerializer Serializer()
    {
        var serializer = new JsonSerializer();
        serializer.Converters.Add(new ColorJsonConverter());
        return serializer;
    }

    /// <summary>What a section loads to, in JSON form, by its configurable fields only.</summary>
    public static JObject Snapshot(ConfigSource source, string section, Type type, JsonSerializer serializer)
    {
        var target = Activator.CreateInstance(type)!;
        source.Apply(section, target);
        var result = new JObject();
        foreach (var field in Fields(type))
        {
            var value = field.GetValue(target);
            result[field.Name] = value is null ? JValue.CreateNull() : JToken.FromObject(value, serializer);
        }
        return result;
    }

    private static JObject Nest(string path, JToken token)
    {
        var parts = path.Split('.');
        JToken value = token;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            value = new JObject { [parts[i]] = value };
        }
        return (JObject)value;
    }
}
