using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;

namespace Framebeat.Engine.Configuration;

/// <summary>
/// One value a configuration file can set: a public field (or, outside components, a public read-write property)
/// with the rules declared beside it. A component's configured values are its own fields, never the engine's
/// members it inherits (its name, its enabled flag).
/// </summary>
internal sealed class ConfigMember
{
    private static readonly ConcurrentDictionary<Type, ConfigMember[]> Cache = new();
    private static readonly object NullabilityGate = new();
    private static readonly NullabilityInfoContext Nullability = new();

    private ConfigMember(MemberInfo info, Type type, NullabilityInfo nullability)
    {
        Info = info;
        Type = type;
        Nullable = nullability;
        Name = info.GetCustomAttribute<JsonPropertyAttribute>()?.PropertyName ?? info.Name;
        Between = info.GetCustomAttribute<BetweenAttribute>();
        OneOf = info.GetCustomAttribute<OneOfAttribute>();
        Text = info.GetCustomAttribute<TextAttribute>();
        Pattern = info.GetCustomAttribute<PatternAttribute>();
        Format = info.GetCustomAttribute<FormatAttribute>();
        Counts = [.. info.GetCustomAttributes<CountAttribute>()];
    }

    public string Name { get; }

    public Type Type { get; }

    public MemberInfo Info { get; }

    public NullabilityInfo Nullable { get; }

    public BetweenAttribute? Between { get; }

    public OneOfAttribute? OneOf { get; }

    public TextAttribute? Text { get; }

    public PatternAttribute? Pattern { get; }

    public FormatAttribute? Format { get; }

    public CountAttribute[] Counts { get; }

    public object? Get(object target) => Info is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)Info).GetValue(target);

    /// <summary>The configurable members of <paramref name="type"/>, in declaration order.</summary>
    public static ConfigMember[] Of(Type type) => Cache.GetOrAdd(type, Discover);

    /// <summary>The member a key names: matched exactly, else without regard to case (as the JSON reader matches).</summary>
    public static ConfigMember? Find(Type type, string key)
    {
        var members = Of(type);
        foreach (var m in members)
        {
            if (string.Equals(m.Name, key, StringComparison.Ordinal))
            {
                return m;
            }
        }
        foreach (var m in members)
        {
            if (string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase))
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>True for a type read as an object of named values (not a scalar, colour or collection).</summary>
    public static bool IsRecord(Type type)
        => !type.IsPrimitive && !type.IsEnum && type != typeof(string) && type != typeof(decimal) && type != typeof(Rendering.Color)
            && System.Nullable.GetUnderlyingType(type) is null && ElementType(type) is null && DictionaryValueType(type) is null
            && (type.IsClass || type.IsValueType) && !type.IsAbstract;

    /// <summary>The element type of an array or a list, else null.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(IList<>) || d == typeof(IReadOnlyList<>)))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>The value type of a dictionary with string keys, else null.</summary>
    public static Type? DictionaryValueType(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(Dictionary<,>) || d == typeof(IDictionary<,>) || d == typeof(IReadOnlyDictionary<,>))
            && type.GetGenericArguments()[0] == typeof(string))
        {
            return type.GetGenericArguments()[1];
        }
        return null;
    }

    private static ConfigMember[] Discover(Type type)
    {
        var list = new List<ConfigMember>();
        bool component = typeof(Component).IsAssignableFrom(type);
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // A component's configured values are declared by the game's own classes, not the engine's bases.
            if (component && t.Assembly == typeof(Component).Assembly)
            {
                break;
            }
            chain.Add(t);
        }
        chain.Reverse();
        lock (NullabilityGate)
        {
            foreach (var t in chain)
            {
                const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(Declared))
                {
                    // [NonSerialized] members (the settings record's per-run values) are not stored, so not configured.
#pragma warning disable SYSLIB0050
                    bool notStored = f.IsNotSerialized;
#pragma warning restore SYSLIB0050
                    if (f.IsInitOnly || f.IsLiteral || notStored || f.IsDefined(typeof(JsonIgnoreAttribute)))
                    {
                        continue;
                    }
                    list.Add(new ConfigMember(f, f.FieldType, Nullability.Create(f)));
                }
                if (component)
                {
                    continue;
                }
                foreach (var p in t.GetProperties(Declared))
                {
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true || p.IsDefined(typeof(JsonIgnoreAttribute)))
                    {
                        continue;
                    }
                    list.Add(new ConfigMember(p, p.PropertyType, Nullability.Create(p)));
                }
            }
        }
        return [.. list];
    }
}
