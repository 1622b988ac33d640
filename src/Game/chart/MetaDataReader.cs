using Newtonsoft.Json;

namespace Data.ChartData;

/// <summary>Reads chart metadata documents with the serializer's default settings; absent keys keep their defaults.</summary>
public static class MetaDataReader
{
    /// <exception cref="JsonException">The text is not a metadata document.</exception>
    public static MetaData Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonConvert.DeserializeObject<MetaData>(json) ?? new MetaData();
    }
}
