using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Engine.Configuration;

/// <summary>Reads colours as "#RRGGBB[AA]" or {"r":..,"g":..,"b":..,"a":..}; writes "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Rendering.Color>
{
    public override Rendering.Color ReadJson(JsonReader reader, Type objectType, Rendering.Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.TokenType == JsonToken.String)
        {
            var text = (string)reader.Value!;
            return Rendering.Color.TryParseHtml(text, out var c) ? c : throw new JsonSerializationException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
        }
        var obj = JObject.Load(reader);
        return new Rendering.Color(obj.Value<float?>("r") ?? 0, obj.Value<float?>("g") ?? 0, obj.Value<float?>("b") ?? 0, obj.Value<float?>("a") ?? 1);
    }

    public override void WriteJson(JsonWriter writer, Rendering.Color value, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteValue(value.ToHtml());
    }
}
