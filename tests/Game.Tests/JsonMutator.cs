using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests;

/// <summary>
/// Mutations of JSON texts for the fuzz tests: flipped bits and cut text, and on the parsed document a deleted key,
/// a value of another type, a huge or non-finite number, a reordered list, and, in charts, an unknown or changed
/// note kind and a doubled note. A mutation that finds nothing to change in a document deletes a key instead.
/// </summary>
internal static class JsonMutator
{
    private static readonly JToken[] OtherTypes =
        [true, false, "Tap, Hold", "Hold", "", "x", 4294967296L, -1, 1.5, new JArray(), new JObject(), JValue.CreateNull()];

    private static readonly JToken[] Extremes =
        [1e39, -1e39, 1e308, "NaN", "Infinity", "-Infinity", 2147483648L, -2147483649L, -1, 0, 3.4028235e38, 1e-45];

    private static readonly JToken[] NoteKinds = [7, -1, 99, 255, "Unknown", "FullFlickBlue", "Point", 6, 0, 1, 2, 3, 4, 5];

    /// <summary>One mutation of <paramref name="text"/>, and what it did.</summary>
    public static (string Text, string What) Mutate(string text, Random random)
    {
        switch (random.Next(9))
        {
            case 0:
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                int flips = 1 + random.Next(3);
                for (int f = 0; f < flips; f++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return (Encoding.UTF8.GetString(bytes), $"{flips} flipped bits");
            }
            case 1:
            {
                int at = random.Next(text.Length);
                return (text[..at], $"cut at {at}");
            }
        }

        var root = (JContainer)JToken.Parse(text);
        string what;
        switch (random.Next(7))
        {
            case 1 when Pick(root.Descendants().Where(t => t is not JProperty && t.Parent is JProperty or JArray), random) is { } value:
            {
                var other = OtherTypes[random.Next(OtherTypes.Length)];
                what = $"{value.Path} = {other.ToString(Formatting.None)}";
                value.Replace(other.DeepClone());
                break;
            }
            case 2 when Pick(root.Descendants().Where(t => t.Type is JTokenType.Float or JTokenType.Integer), random) is { } number:
            {
                var extreme = Extremes[random.Next(Extremes.Length)];
                what = $"{number.Path} = {extreme.ToString(Formatting.None)}";
                number.Replace(extreme.DeepClone());
                break;
            }
            case 3 when Pick(root.Descendants().OfType<JArray>().Where(a => a.Count > 1), random) is JArray list:
            {
                var items = list.Children().ToList();
                what = $"reordered {list.Path}";
                list.ReplaceAll(random.Next(2) == 0 ? items.AsEnumerable().Reverse() : items.OrderBy(_ => random.Next()));
                break;
            }
            case 4 or 5 when Pick(root.SelectTokens("$..noteType"), random) is { } kind:
            {
                var other = NoteKinds[random.Next(NoteKinds.Length)];
                what = $"{kind.Path} = {other.ToString(Formatting.None)}";
                kind.Replace(other.DeepClone());
                break;
            }
            case 6 when Pick(root.SelectTokens("$..onlineNotes[*]").Concat(root.SelectTokens("$..offlineNotes[*]")), random) is { } note:
            {
                what = $"doubled {note.Path}";
                note.AddAfterSelf(note.DeepClone());
                break;
            }
            default:
            {
                var property = Pick(root.Descendants().OfType<JProperty>(), random);
                if (property is null)
                {
                    return (text, "unchanged");
                }
                what = $"deleted {property.Path}";
                property.Remove();
                break;
            }
        }
        return (root.ToString(Formatting.None), what);
    }

    private static JToken? Pick(IEnumerable<JToken> tokens, Random random)
    {
        var all = tokens.ToList();
        return all.Count == 0 ? null : all[random.Next(all.Count)];
    }
}
