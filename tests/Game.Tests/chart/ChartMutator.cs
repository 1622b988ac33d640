using System.Text;
using System.Text.Json;

namespace Framebeat.Game.Tests.Chart;

/// <summary>
/// Seeded mutations of chart texts for comparing two readers: values swapped for awkward ones
/// (numbers in strings, names of enumeration members, huge and non-finite numbers, nulls, wrong
/// containers), keys deleted, repeated, re-cased, escaped or renamed to other members (read-only
/// properties included), unknown members, reordered lists, lists wrapped in serializer metadata,
/// and byte-level damage (truncation, flipped or deleted bytes, comments).
/// </summary>
internal sealed class ChartMutator(int seed)
{
    private static readonly string[] Values =
    [
        "0", "-0", "1", "-1", "2", "3", "6", "7", "255", "0.5", "1.5", "-2.25", "1e2", "1E-3", "1e400", "-1e400",
        "1e-400", "3.5e38", "3.4028235e38", "4294967296", "2147483648", "-2147483649", "9223372036854775807",
        "9223372036854775808", "99999999999999999999999", "1.0000000596046448", "16777217", "1152921573326323713",
        "0.1", "1.0", "0e5",
        "\"\"", "\" \"", "\"1\"", "\" 2 \"", "\"+3\"", "\"-0\"", "\"1.5\"", "\"1,000\"", "\"1,\"", "\"NaN\"", "\"nan\"",
        "\"Infinity\"", "\"-Infinity\"", "\"infinity\"", "\"∞\"", "\"1e2\"", "\"0x10\"", "\"4294967296\"", "\"Hold\"",
        "\"hold\"", "\"Tap, Hold\"", "\"Ripple\"", "\"ripple, commoneffect\"", "\"Ripple,\"", "\"Ripple, 4\"",
        "\"None\"", "\"Loop\"", "\"pingpong\"", "\"Clamp, Loop\"", "\"In\"", "\"both\"", "\"true\"", "\"True\"",
        "\" false \"", "\"yes\"", "\"abc\"", "\"\\u0031\"", "\"\\ud800\"", "\"\\u00e9t\\u00e9\"", "\"日本\"",
        "\"2024-01-01T00:00:00\"", "\"\\\\\"", "\"a\\\"b\"", "\"1\\u0000\"",
        "true", "false", "null",
        "[]", "{}", "[1]", "[null]", "[{}]", "{\"a\":1}", "[[]]", "{\"keys\":[]}", "{\"$ref\":\"1\"}", "{\"$id\":\"1\"}",
        "{\"$values\":[]}", "{\"$type\":{}}",
    ];

    private static readonly string[] Keys =
    [
        "LengthMoveX", "lengthRotate", "OnlineNotesLength", "OfflineNotesLength", "onlineNotesLength", "HoldTime",
        "EndTime", "length", "hitFloorPosition", "$ref", "$id", "$type", "$values", "keys", "far", "career", "curve",
        "hitTime", "noteType", "effect", "moveX", "texts", "lines", "boxEvents", "preWrapMode", "weightedMode",
        "text", "startValue", "unknown",
    ];

    /// <summary>A key that marks each record kind.</summary>
    private static readonly string[] KindKeys =
        ["\"boxes\"", "\"lines\"", "\"moveY\"", "\"onlineNotes\"", "\"noteType\"", "\"curve\"", "\"keys\"", "\"time\"", "\"size\""];

    private readonly Random random = new(seed);

    /// <summary>A mutated copy of <paramref name="utf8"/>: one to three changes, now and then byte damage.</summary>
    public byte[] Mutate(byte[] utf8)
    {
        Node root = Node.Parse(utf8);
        int changes = random.Next(1, 4);
        for (int i = 0; i < changes; i++)
        {
            Change(root);
        }

        byte[] text = Encoding.UTF8.GetBytes(root.ToJson());
        return random.Next(8) == 0 ? Damage(text) : text;
    }

    /// <summary>
    /// A smaller chart of the same shape: every list cut to its first <paramref name="keep"/>
    /// elements, the cached note counts set to match.
    /// </summary>
    public static byte[] Shrink(byte[] utf8, int keep)
    {
        Node root = Node.Parse(utf8);
        var containers = new List<Node>();
        root.Collect(containers);
        foreach (Node node in containers)
        {
            if (!node.IsObject && node.Items.Count > keep)
            {
                node.Items.RemoveRange(keep, node.Items.Count - keep);
            }

        }

        // The cached note counts follow their cut lists.
        foreach (Node node in containers.Where(c => c.IsObject))
        {
            for (int i = 0; i < node.Items.Count; i++)
            {
                if (node.Items[i].Key is "\"onlineNotesLength\"" or "\"offlineNotesLength\"")
                {
                    string list = node.Items[i].Key![..^7] + "\"";
                    int count = node.Items.Find(item => item.Key == list)?.Value.Items.Count ?? 0;
                    node.Items[i] = node.Items[i] with { Value = new Node(count.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
                }
            }
        }

        return Encoding.UTF8.GetBytes(root.ToJson());
    }

    private void Change(Node root)
    {
        var containers = new List<Node>();
        root.Collect(containers);
        // Half the time an object of one record kind, so that the rarer records (notes, lines, chart
        // texts) are changed as often as the many keys of curves.
        Node container = containers[random.Next(containers.Count)];
        if (random.Next(2) == 0)
        {
            string kind = Pick(KindKeys);
            var ofKind = containers.Where(c => c.IsObject && c.Items.Exists(item => item.Key == kind)).ToList();
            if (ofKind.Count > 0)
            {
                container = ofKind[random.Next(ofKind.Count)];
            }
        }

        int count = container.Items.Count;
        int at = count == 0 ? 0 : random.Next(count);
        switch (count == 0 ? 4 : random.Next(12))
        {
            case 10:
                container.Items[at] = container.Items[at] with { Value = Node.Parse("null"u8.ToArray()) };
                break;
            case 0:
            case 1:
                container.Items[at] = container.Items[at] with { Value = Node.Parse(Encoding.UTF8.GetBytes(Pick(Values))) };
                break;
            case 2:
            case 11:
                container.Items.RemoveAt(at);
                break;
            case 3:
                // The same member (or element) again, later, with the same or another value.
                var again = container.Items[at];
                if (again.Value.IsObject)
                {
                    // An object again with some of its members: read into the object already there.
                    var part = again.Value.Clone();
                    part.Items.RemoveAll(_ => random.Next(2) == 0);
                    again = again with { Value = part };
                }
                else if (random.Next(2) == 0)
                {
                    again = again with { Value = Node.Parse(Encoding.UTF8.GetBytes(Pick(Values))) };
                }

                container.Items.Insert(random.Next(at, count + 1), again);
                break;
            case 4:
                container.Items.Insert(at, new Item(container.IsObject ? Quote(Pick(Keys)) : null, Node.Parse(Encoding.UTF8.GetBytes(Pick(Values)))));
                break;
            case 5:
                if (container.IsObject)
                {
                    container.Items[at] = container.Items[at] with { Key = Recase(container.Items[at].Key!) };
                }

                break;
            case 6:
                // A number as a string, a string as its text.
                var value = container.Items[at].Value;
                if (value.Raw is { } raw)
                {
                    string swapped = raw.StartsWith('"') ? raw.Trim('"') : "\"" + raw + "\"";
                    container.Items[at] = container.Items[at] with { Value = TryParse(swapped) ?? value };
                }

                break;
            case 7:
                if (container.Items[at].Value is { IsObject: false, Raw: null } list)
                {
                    if (random.Next(2) == 0)
                    {
                        list.Items.Reverse();
                    }
                    else
                    {
                        var wrapper = new Node(isObject: true);
                        wrapper.Items.Add(new Item("\"$values\"", list));
                        container.Items[at] = container.Items[at] with { Value = wrapper };
                    }
                }

                break;
            case 8:
                // A read-only member given a container, which the serializer reads before skipping.
                if (container.IsObject)
                {
                    container.Items.Insert(at, new Item(Quote(Pick(["LengthMoveX", "LengthLineAlpha", "OnlineNotesLength", "OfflineNotesLength", "EndTime", "length", "HoldTime"])), Node.Parse(Encoding.UTF8.GetBytes(Pick(["[]", "{}", "[1]"])))));
                }

                break;
            default:
                if (count > 1)
                {
                    int other = random.Next(count);
                    (container.Items[at], container.Items[other]) = (container.Items[other], container.Items[at]);
                }

                break;
        }
    }

    private string Recase(string key)
    {
        string name = key[1..^1];
        if (name.Length == 0 || name.Contains('\\', StringComparison.Ordinal))
        {
            return key;
        }

        string changed = random.Next(5) switch
        {
            0 => name.ToUpperInvariant(),
            1 => name.ToLowerInvariant(),
            2 => (char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) : char.ToUpperInvariant(name[0])) + name[1..],
            3 => string.Concat(name.Select(c => random.Next(2) == 0 ? char.ToUpperInvariant(c) : c)),
            _ => "\\u" + ((int)name[0]).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) + name[1..],
        };
        return "\"" + changed + "\"";
    }

    private byte[] Damage(byte[] text)
    {
        var bytes = new List<byte>(text);
        int at = random.Next(bytes.Count);
        switch (random.Next(4))
        {
            case 0:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 1:
                bytes[at] = (byte)random.Next(256);
                break;
            case 2:
                bytes.RemoveAt(at);
                break;
            default:
                bytes.InsertRange(at, "/*c*/"u8.ToArray());
                break;
        }

        return [.. bytes];
    }

    private string Pick(string[] from) => from[random.Next(from.Length)];

    private static string Quote(string name) => "\"" + name + "\"";

    private static Node? TryParse(string json)
    {
        try
        {
            return Node.Parse(Encoding.UTF8.GetBytes(json));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One member (with its key token as written) or one element.</summary>
    private sealed record Item(string? Key, Node Value);

    /// <summary>A JSON value that keeps repeated keys and the exact text of its primitives.</summary>
    private sealed class Node
    {
        public Node(bool isObject) => IsObject = isObject;

        public Node(string raw) => Raw = raw;

        public bool IsObject { get; }

        public string? Raw { get; }

        public List<Item> Items { get; } = [];

        public static Node Parse(byte[] utf8)
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            reader.Read();
            return Read(ref reader);
        }

        private static Node Read(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                {
                    var node = new Node(isObject: true);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string key = "\"" + Encoding.UTF8.GetString(reader.ValueSpan) + "\"";
                        reader.Read();
                        node.Items.Add(new Item(key, Read(ref reader)));
                    }

                    return node;
                }

                case JsonTokenType.StartArray:
                {
                    var node = new Node(isObject: false);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        node.Items.Add(new Item(null, Read(ref reader)));
                    }

                    return node;
                }

                case JsonTokenType.String:
                    return new Node("\"" + Encoding.UTF8.GetString(reader.ValueSpan) + "\"");
                default:
                    return new Node(Encoding.UTF8.GetString(reader.ValueSpan));
            }
        }

        public Node Clone()
        {
            if (Raw is not null)
            {
                return this;
            }

            var copy = new Node(IsObject);
            copy.Items.AddRange(Items.Select(item => item with { Value = item.Value.Clone() }));
            return copy;
        }

        public void Collect(List<Node> containers)
        {
            if (Raw is not null)
            {
                return;
            }

            containers.Add(this);
            foreach (var item in Items)
            {
                item.Value.Collect(containers);
            }
        }

        public string ToJson()
        {
            var text = new StringBuilder();
            Write(text);
            return text.ToString();
        }

        private void Write(StringBuilder text)
        {
            if (Raw is not null)
            {
                text.Append(Raw);
                return;
            }

            text.Append(IsObject ? '{' : '[');
            for (int i = 0; i < Items.Count; i++)
            {
                if (i > 0)
                {
                    text.Append(',');
                }

                if (IsObject)
                {
                    text.Append(Items[i].Key).Append(':');
                }

                Items[i].Value.Write(text);
            }

            text.Append(IsObject ? '}' : ']');
        }
    }
}
