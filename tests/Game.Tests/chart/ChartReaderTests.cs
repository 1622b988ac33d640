using System.Text;
using Data.ChartData;
using Data.Enumerate;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Chart;

public class ChartReaderTests
{
    internal static string FixtureText => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "example-chart.json"));

    private static string Mutated(Action<JObject> change)
    {
        var root = JObject.Parse(FixtureText);
        change(root);
        return root.ToString(Formatting.None);
    }

    private static JObject FirstLine(JObject root) => (JObject)root["boxes"]![0]!["lines"]![0]!;

    [Fact]
    public void ReadsTheExampleChartWithLazyCounts()
    {
        ChartData chart = ChartReader.Read(FixtureText);
        Line line = chart.boxes[0].lines[0];
        Assert.Equal(-1, line.onlineNotesLength);
        Assert.Equal(7, line.OnlineNotesLength);
        Assert.Equal(7, line.onlineNotesLength);
        Assert.Equal(1, line.OfflineNotesLength);
        Assert.Equal(2, chart.boxes[0].boxEvents.LengthRotate);
        Assert.Equal(0, chart.boxes[0].boxEvents.LengthMoveY);
        Assert.Equal(0, chart.boxes[0].lines[1].OnlineNotesLength);
        Assert.Equal(NoteEffect.Ripple | NoteEffect.CommonEffect, line.onlineNotes[0].effect);
        Assert.Equal("Framebeat", chart.texts![0].text);
        Assert.Equal(25f, line.far.Evaluate(5f), 1e-3f);
    }

    [Fact]
    public void AGivenCountIsKeptEvenWhenSmallerThanTheList()
    {
        string json = Mutated(root => FirstLine(root)["onlineNotesLength"] = 0);
        Assert.Equal(0, ChartReader.Read(json).boxes[0].lines[0].OnlineNotesLength);
    }

    private static Note FirstNoteWith(string member, string value) =>
        ChartReader.Read(Mutated(root => FirstLine(root)["onlineNotes"]![0]![member] = JToken.Parse(value))).boxes[0].lines[0].onlineNotes[0];

    [Theory]
    [InlineData("4", NoteEffect.CommonEffect)]
    [InlineData("\"Ripple, CommonEffect\"", NoteEffect.Ripple | NoteEffect.CommonEffect)]
    [InlineData("\"ripple\"", NoteEffect.Ripple)]
    [InlineData("\" 5\"", NoteEffect.Ripple | NoteEffect.CommonEffect)]
    [InlineData("0", NoteEffect.None)]
    public void EffectReadsFromNumbersOrNames(string effect, NoteEffect expected) =>
        Assert.Equal(expected, FirstNoteWith("effect", effect).effect);

    [Theory]
    [InlineData("0", NoteType.Tap)]
    [InlineData("-0", NoteType.Tap)]
    [InlineData("6", NoteType.FullFlickBlue)]
    public void NoteKindReadsFromWholeNumbers(string kind, NoteType expected) =>
        Assert.Equal(expected, FirstNoteWith("noteType", kind).noteType);

    [Theory]
    [InlineData("true")]
    [InlineData("\"Tap, Hold\"")]
    [InlineData("4294967296")]
    [InlineData("\"Hold\"")]
    [InlineData("\"1\"")]
    [InlineData("1.0")]
    [InlineData("null")]
    [InlineData("7")]
    [InlineData("-1")]
    public void ANoteKindThatIsNotAWholeNumberFromZeroToSixIsRejectedWithItsPlace(string kind)
    {
        string json = Mutated(root => FirstLine(root)["onlineNotes"]![3]!["noteType"] = JToken.Parse(kind));
        var error = Assert.Single(ChartReader.ReadAll(json).Errors);
        Assert.StartsWith("boxes[0].lines[0].onlineNotes[3]", error.Path, StringComparison.Ordinal);
        Assert.Contains("note kind", error.Message, StringComparison.Ordinal);
        Assert.Throws<ChartFormatException>(() => ChartReader.Read(json));
    }

    [Fact]
    public void BytesWithOrWithoutAByteOrderMarkReadAsTheText()
    {
        string plain = JsonConvert.SerializeObject(ChartReader.Read(FixtureText));
        byte[] utf8 = Encoding.UTF8.GetBytes(FixtureText);
        Assert.Equal(plain, JsonConvert.SerializeObject(ChartReader.Read(utf8)));
        Assert.Equal(plain, JsonConvert.SerializeObject(ChartReader.Read([0xEF, 0xBB, 0xBF, .. utf8])));
    }

    [Fact]
    public void FloorPositionIsNeitherReadNorWritten()
    {
        var note = FirstNoteWith("hitFloorPosition", "9");
        Assert.Equal(0f, note.hitFloorPosition);
        note.hitFloorPosition = 4f;
        Assert.DoesNotContain("hitFloorPosition", JsonConvert.SerializeObject(note), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(NoteType.Tap, 3f, 0.15f, 10.15f)]
    [InlineData(NoteType.Flick, 3f, 0.15f, 10.15f)]
    [InlineData(NoteType.Hold, 3f, 3f, 13f)]
    public void HoldTimeAndEndTimeDependOnTheKind(NoteType kind, float holdTime, float expectedHold, float expectedEnd)
    {
        var note = new Note { noteType = kind, hitTime = 10f, holdTime = holdTime };
        Assert.Equal(expectedHold, note.HoldTime);
        Assert.Equal(expectedEnd, note.EndTime, 1e-5f);
    }

    [Fact]
    public void UnknownKeysAtAnyLevelAreIgnored()
    {
        string plain = JsonConvert.SerializeObject(ChartReader.Read(FixtureText));
        string json = Mutated(root =>
        {
            foreach (JObject obj in root.DescendantsAndSelf().OfType<JObject>().ToList())
            {
                obj["unknownKey"] = new JArray(1, "two", new JObject { ["x"] = 3 });
            }
        });
        Assert.Equal(plain, JsonConvert.SerializeObject(ChartReader.Read(json)));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    public void TextsMayBeNullOrEmpty(string texts)
    {
        string json = Mutated(root => root["texts"] = JToken.Parse(texts));
        Assert.True(ChartReader.ReadAll(json).IsValid);
    }

    public static TheoryData<string, string> BrokenCharts => new()
    {
        { "{\"boxes\": [", "the text is not a valid chart document" },
        { "not json at all", "the text is not a valid chart document" },
        { "", "the document holds no chart" },
        { "{\"boxes\": []} trailing", "the text is not a valid chart document" },
        { "{\"boxes\": []} {}", "the text is not a valid chart document" },
        { Mutated(root => FirstLine(root).Remove("far")), "boxes[0].lines[0]: \"far\" is missing" },
        { Mutated(root => FirstLine(root).Remove("offlineNotes")), "boxes[0].lines[0]: \"offlineNotes\" is missing" },
        { Mutated(root => ((JObject)root["boxes"]![0]!["boxEvents"]!).Remove("moveY")), "boxes[0].boxEvents: \"moveY\" is missing" },
        { Mutated(root => ((JObject)root["boxes"]![0]!["boxEvents"]!["rotate"]![1]!).Remove("curve")), "boxes[0].boxEvents.rotate[1]: \"curve\" is missing" },
        { Mutated(root => root["boxes"]![0]!["boxEvents"]!["rotate"]![1]!["startTime"] = -1), "boxes[0].boxEvents.rotate[1]: \"startTime\" -1 comes before" },
        { Mutated(root => FirstLine(root)["onlineNotes"]![2]!["hitTime"] = 0.5), "boxes[0].lines[0].onlineNotes[2]: \"hitTime\" 0.5 comes before the previous note's 2" },
        { Mutated(root => FirstLine(root)["onlineNotes"]![3]!["noteType"] = 9), "boxes[0].lines[0].onlineNotes[3]: note kind 9 is unknown" },
        { Mutated(root => FirstLine(root)["onlineNotes"]![3]!["noteType"] = "Sideways"), "boxes[0].lines[0].onlineNotes[3].noteType: the text is not a valid chart document" },
        { Mutated(root => FirstLine(root)["onlineNotes"]![1]!["holdTime"] = "NaN"), "boxes[0].lines[0].onlineNotes[1]: \"holdTime\" is NaN, not a finite number" },
        { Mutated(root => FirstLine(root)["onlineNotesLength"] = 8), "\"onlineNotesLength\" is 8 but \"onlineNotes\" holds only 7 notes" },
        { Mutated(root => root.Remove("boxes")), "\"boxes\" is missing" },
        { Mutated(root => ((JObject)root["texts"]![0]!).Remove("moveY")), "texts[0]: \"moveY\" is missing" },
        { Mutated(root => { FirstLine(root)["onlineNotes"] = new JArray(); FirstLine(root)["offlineNotes"] = new JArray(); }), "the chart has no notes to play" },
        { Mutated(root => { FirstLine(root)["onlineNotesLength"] = 0; FirstLine(root)["offlineNotesLength"] = 0; }), "the chart has no notes to play" },
    };

    [Theory]
    [MemberData(nameof(BrokenCharts))]
    public void ABrokenChartIsRejectedWithItsPlace(string json, string expected)
    {
        var e = Assert.Throws<ChartFormatException>(() => ChartReader.Read(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.NotEmpty(e.Errors);
        Assert.Null(ChartReader.ReadAll(json).Chart);
    }

    [Fact]
    public void ReadAllReportsEveryErrorInDocumentOrder()
    {
        string json = Mutated(root =>
        {
            FirstLine(root).Remove("far");
            FirstLine(root)["onlineNotes"]![1]!["noteType"] = -1;
            ((JObject)root["boxes"]![0]!["lines"]![1]!).Remove("onlineNotes");
        });
        ChartReadResult result = ChartReader.ReadAll(json);
        Assert.False(result.IsValid);
        Assert.Equal(
            [
                "boxes[0].lines[0].onlineNotes[1]: note kind -1 is unknown (the kinds are 0 to 6, Tap to FullFlickBlue)",
                "boxes[0].lines[0]: \"far\" is missing",
                "boxes[0].lines[1]: \"onlineNotes\" is missing",
            ],
            result.Errors.Select(e => e.ToString()));
    }
}

public class ChartReaderHostileInputTests
{
    public static TheoryData<string> HostileTexts => new()
    {
        """{"boxes":[{"boxEvents":{},"lines":[{"onlineNotes":[{"noteType":99999999999}]}]}]}""",
        """{"boxes":[{"lines":[{"onlineNotes":[{"hitTime":1e400}]}]}]}""",
        """{"boxes":[{"lines":[{"onlineNotes":[{"hitTime":"soon"}]}]}]}""",
        """{"boxes":{}}""",
        """{"boxes":[1, "two"]}""",
        """{"boxes":[{"lines":[{"far":{"keys":5}}]}]}""",
        """{"boxes":[{"lines":[{"far":{"keys":[{"time":0,"weightedMode":"Sideways"}]}}]}]}""",
        """{"boxes":[{"lines":[{"far":{"keys":[{"time":"NaN","value":1}]}}]}]}""",
        """{"boxes":[{"lines":[{"onlineNotes":[{"effect":"Ripple, Sparkle"}]}]}]}""",
        """{"boxes":[{"lines":[{"far":{"preWrapMode":"Sideways"}}]}]}""",
        """[]""",
        """42""",
        new string('[', 10_000),
        """{"boxes":[{"lines":[{"onlineNotes":[{"hitTime":1}],"onlineNotesLength":"x"}]}]}""",
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void HostileTextEndsAsAChartFormatException(string json)
    {
        var e = Assert.Throws<ChartFormatException>(() => ChartReader.Read(json));
        Assert.NotEmpty(e.Errors);
    }
}

public class ChartReaderTextTests
{
    /// <summary>The example chart with <paramref name="place"/> (a JSON edit holding "@@") and the bytes put where "@@" stands.</summary>
    private static byte[] WithBytes(Action<JObject> place, params byte[] bytes)
    {
        var root = JObject.Parse(ChartReaderTests.FixtureText);
        place(root);
        var text = Encoding.UTF8.GetBytes(root.ToString(Formatting.Indented));
        int at = text.AsSpan().IndexOf("@@"u8);
        return [.. text[..at], .. bytes, .. text[(at + 2)..]];
    }

    private static JObject Line(JObject root) => (JObject)root["boxes"]![0]!["lines"]![0]!;

    public static TheoryData<byte[], string> InvalidUtf8 => new()
    {
        // In keys that match nothing: the reader skips them without decoding.
        { WithBytes(r => r["k@@"] = 1, 0xFF), "['k\\xFF']: the text is not a valid chart document: the key \"k\\xFF\" holds bytes that are not UTF-8 (0xFF" },
        { WithBytes(r => Line(r)["x@@y"] = new JArray(1, 2), 0xC3, 0x28), "boxes[0].lines[0]['x\\xC3(y']: the text is not a valid chart document: the key \"x\\xC3(y\"" },
        // In values: skipped, kept as text, and in a string event that is carried and not read at play.
        { WithBytes(r => Line(r)["comment"] = "a@@", 0xE2, 0x82), "boxes[0].lines[0].comment: the text is not a valid chart document: the value holds bytes that are not UTF-8 (0xE2 0x82" },
        { WithBytes(r => r["texts"]![0]!["text"] = "@@", 0xED, 0xA0, 0x80), "texts[0].text: the text is not a valid chart document: the value holds" },
        { WithBytes(r => Line(r)["onlineNotes"]![2]!["tag"] = "@@", 0xC0, 0x80), "boxes[0].lines[0].onlineNotes[2].tag: the text is not a valid chart document: the value" },
    };

    [Theory]
    [MemberData(nameof(InvalidUtf8))]
    public void InvalidUtf8IsRejectedWithItsPlaceInKeysAndValues(byte[] chart, string expected)
    {
        var result = ChartReader.ReadAll(chart);
        Assert.Null(result.Chart);
        var error = Assert.Single(result.Errors).ToString();
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Matches(@"at line \d+, byte \d+\)", error);
    }

    [Fact]
    public void InvalidUtf8InACommentIsRejectedWithItsLineAndByte()
    {
        byte[] chart = [.. "{\"boxes\": [],\n  /* "u8, 0xFF, .. " */ \"texts\": []}"u8];
        var error = Assert.Single(ChartReader.ReadAll(chart).Errors).ToString();
        Assert.Equal("the text is not a valid chart document: a comment or the text between values holds bytes that are not UTF-8 (0xFF at line 2, byte 6); a chart text must be UTF-8", error);
    }

    [Fact]
    public void ALoneSurrogateEscapeInAChartTextIsReadAsTheReplacementCharacter()
    {
        var root = JObject.Parse(ChartReaderTests.FixtureText);
        root["texts"]![0]!["text"] = "@@";
        var json = root.ToString(Formatting.None).Replace("@@", "a\\ud800b\\udc00\\ud83c\\udfb5", StringComparison.Ordinal);
        Assert.Equal("a\uFFFDb\uFFFD\U0001F3B5", ChartReader.Read(json).texts![0].text);
    }
}

public class MetaDataTextTests
{
    [Fact]
    public void LoneSurrogateEscapesInMetadataAreReadAsTheReplacementCharacter()
    {
        var meta = MetaDataReader.Read("""{"musicName":"\ud800","musicWriter":"a\udc00","artWriter":"\udfff\ud800","chartWriter":"\ud83c\udfb5\u0000\uffff"}""");
        Assert.Equal(["\uFFFD", "a\uFFFD", "\uFFFD\uFFFD", "\U0001F3B5\0\uFFFF"], new[] { meta.musicName, meta.musicWriter, meta.artWriter, meta.chartWriter });
    }
}
