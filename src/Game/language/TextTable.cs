using Newtonsoft.Json;

namespace UtilityCode;

/// <summary>
/// The texts of one language: one JSON object of keys and texts, <c>assets/Lang/&lt;code&gt;.json</c>. A key names the
/// screen and the element ("settings.offset.title"); a text with arguments is a format string ("{0}ms"). Every table
/// holds <see cref="NameKey"/>, the language's name written in it, which the language choices show.
/// </summary>
public sealed class TextTable
{
    /// <summary>The key of the language's own name ("中文", "English").</summary>
    public const string NameKey = "language.name";

    private readonly Dictionary<string, string> texts;

    private TextTable(string code, Dictionary<string, string> texts)
    {
        Code = code;
        this.texts = texts;
    }

    /// <summary>The language's code: the table's file name ("zh", "en").</summary>
    public string Code { get; }

    /// <summary>The language's name written in it, or its code when the table has none.</summary>
    public string Name => texts.TryGetValue(NameKey, out var name) ? name : Code;

    public IReadOnlyDictionary<string, string> Texts => texts;

    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);

    /// <summary>
    /// Reads a table from its JSON: one object whose values are all strings, each key once. Throws
    /// <see cref="FormatException"/> with the line of the fault otherwise.
    /// </summary>
    public static TextTable Parse(string code, string json)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentNullException.ThrowIfNull(json);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        try
        {
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject) throw Fault(reader, "the table is not one JSON object");
            while (reader.Read() && reader.TokenType != JsonToken.EndObject)
            {
                if (reader.TokenType == JsonToken.Comment) continue;
                var key = (string)reader.Value!;
                if (!reader.Read() || reader.TokenType != JsonToken.String) throw Fault(reader, $"the value of \"{key}\" is not a text");
                if (!texts.TryAdd(key, Framebeat.Engine.ValidText.Of((string)reader.Value!)!)) throw Fault(reader, $"\"{key}\" is there twice");
            }
            if (reader.TokenType != JsonToken.EndObject) throw Fault(reader, "the table ends early");
        }
        catch (JsonReaderException e)
        {
            throw new FormatException(e.Message, e);
        }
        return new TextTable(code, texts);
    }

    /// <summary>Reads the table file at <paramref name="path"/>; its code is the file name without the extension.</summary>
    public static TextTable Read(string path) => Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));

    private static FormatException Fault(JsonTextReader reader, string problem) => new($"{problem} (line {reader.LineNumber})");
}
