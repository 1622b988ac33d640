using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace Framebeat.Engine.Configuration;

/// <summary>
/// Json.NET tries its built-in converters on every type it makes a contract for; those for ADO.NET types (binary
/// columns, data sets, data tables) name those types, so the first contract of a run loads the data and XML
/// libraries (about 4 MiB resident) although no record of the game is such a type. <see cref="LeaveOut"/> puts a
/// converter that takes no type in their place, once, at start; every JSON form of the game's records stays as it
/// is. With a Json.NET that keeps its built-in converters elsewhere it does nothing.
/// </summary>
public static class JsonDataConverters
{
    /// <summary>Replaces the built-in ADO.NET converters; returns how many were replaced (0 when done before or not found).</summary>
    public static int LeaveOut()
    {
        var field = typeof(DefaultContractResolver).GetField("BuiltInConverters", BindingFlags.NonPublic | BindingFlags.Static);
        if (field?.GetValue(null) is not JsonConverter[] converters) return 0;
        int replaced = 0;
        lock (converters)
        {
            for (int i = 0; i < converters.Length; i++)
            {
                if (converters[i] is BinaryConverter or DataSetConverter or DataTableConverter)
                {
                    converters[i] = NoType.Instance;
                    replaced++;
                }
            }
        }
        return replaced;
    }

    /// <summary>The built-in converters in use now (for checks).</summary>
    internal static IReadOnlyList<JsonConverter> BuiltIn =>
        typeof(DefaultContractResolver).GetField("BuiltInConverters", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as JsonConverter[] ?? [];

    private sealed class NoType : JsonConverter
    {
        public static readonly NoType Instance = new();

        public override bool CanConvert(Type objectType) => false;

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            throw new NotSupportedException();

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }
}
