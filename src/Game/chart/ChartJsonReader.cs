using System.Buffers.Text;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Data.Enumerate;
using Framebeat.Engine.Animation;

namespace Data.ChartData;

/// <summary>
/// Reads a chart document from its UTF-8 bytes straight into the chart records in one pass of a
/// <see cref="Utf8JsonReader"/>, with no text or token tree in between. The reading rules are the
/// game's JSON rules as the serializer applies them with its default settings:
/// <list type="bullet">
/// <item>a key is matched to a member exactly, else without regard to case (the first member in
/// declaration order, fields before properties); keys that match nothing are skipped; the value of
/// a read-only property (the cached counts, <c>EndTime</c>, a curve's <c>length</c>) is read as its
/// type (null and "" taken as no value) and dropped; a missing key leaves the member at its initial value;</item>
/// <item>a repeated key is read again: an object member that already holds an object is filled in
/// further, every other member is replaced;</item>
/// <item>numbers are read as doubles and narrowed to floats; floats and integers are also read from
/// strings ("1.5", "NaN", "1,000"); booleans from true/false, numbers (non-zero is true) and strings
/// ("True"); strings from strings, numbers (their text) and true/false;</item>
/// <item>enumerations from integers (wrapped to 32 bits), true/false and member names
/// ("Ripple, CommonEffect", any case) or numbers in strings; note kinds only from JSON integers;</item>
/// <item>null for an array, object or string member stores null, and so does an empty string for
/// an array or object; null for a number, boolean or enumeration is an error.</item>
/// </list>
/// The text must be standard JSON (RFC 8259); comments and trailing commas are accepted, the nesting
/// is limited to 64 levels, and a byte-order mark at the start is skipped. Every fault ends the read
/// with a <see cref="ChartReadException"/> naming its place; no partial chart is handed out.
/// </summary>
internal ref struct ChartJsonReader
{
    /// <summary>The deepest nesting accepted, as the serializer allows.</summary>
    public const int MaxDepth = 64;

    internal static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// The same for a text without a '/' (so without comments): the reader's faster path when it need not
    /// look for comments after every token.
    /// </summary>
    private static readonly JsonReaderOptions WithoutComments = Options with { CommentHandling = JsonCommentHandling.Disallow };

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private readonly ReadOnlySpan<byte> text;
    private readonly Frame[] frames;
    private Utf8JsonReader json;
    private int depth;

    private ChartJsonReader(ReadOnlySpan<byte> text)
    {
        this.text = text;
        json = new Utf8JsonReader(text, text.Contains((byte)'/') ? Options : WithoutComments);
        frames = new Frame[MaxDepth + 2];
        depth = 0;
    }

    /// <summary>Strips a leading byte-order mark.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith(ByteOrderMark) ? utf8[ByteOrderMark.Length..] : utf8;

    /// <summary>
    /// The chart of <paramref name="utf8"/>; null when the document is <c>null</c> or holds no value
    /// at all (white space only). Throws <see cref="ChartReadException"/> on any fault.
    /// </summary>
    public static ChartData? Read(ReadOnlySpan<byte> utf8)
    {
        utf8 = WithoutByteOrderMark(utf8);

        // The reader turns only the strings it keeps into text; a key or value it skips is never decoded. The whole
        // text is checked first, so that invalid UTF-8 anywhere is an error with its place rather than passed over.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw ChartUtf8.Fault(utf8);
        }

        var reader = new ChartJsonReader(utf8);
        try
        {
            return reader.ReadDocument();
        }
        catch (JsonException e)
        {
            // The JSON itself is broken (syntax, nesting); the message gives the line and byte.
            throw new ChartReadException(reader.PathText(), e.Message);
        }
    }

    private ChartData? ReadDocument()
    {
        if (IsBlank(text))
        {
            return null;
        }

        json.Read();
        ChartData? chart = json.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.StartObject => ReadChartData(),
            _ => throw Wrong("the chart", "an object"),
        };

        // The reader itself rejects anything but white space and comments after the root value.
        while (json.Read())
        {
        }

        return chart;
    }

    /// <summary>Whether the text holds nothing but JSON white space.</summary>
    internal static bool IsBlank(ReadOnlySpan<byte> utf8) => utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0;

    // ---- records --------------------------------------------------------------------------------

    private ChartData ReadChartData()
    {
        var chart = new ChartData();
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.ChartData, ref hint, out int member))
        {
            switch (member)
            {
                case 0: chart.boxes = ReadArray<Box, BoxElement>("a list of boxes")!; break;
                case 1: chart.texts = ReadArray<Text, TextElement>("a list of chart texts"); break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return chart;
    }

    private Box ReadBox()
    {
        var box = new Box();
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Box, ref hint, out int member))
        {
            switch (member)
            {
                case 0: box.boxEvents = ReadObject(box.boxEvents, "the box events") is { } e ? ReadBoxEvents(e) : null!; break;
                case 1: box.lines = ReadArray<Line, LineElement>("a list of lines")!; break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return box;
    }

    private BoxEvents ReadBoxEvents(BoxEvents events)
    {
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.BoxEvents, ref hint, out int member))
        {
            switch (member)
            {
                case 0: events.moveX = ReadEvents()!; break;
                case 1: events.moveY = ReadEvents()!; break;
                case 2: events.rotate = ReadEvents()!; break;
                case 3: events.alpha = ReadEvents()!; break;
                case 4: events.scaleX = ReadEvents()!; break;
                case 5: events.scaleY = ReadEvents()!; break;
                case 6: events.centerX = ReadEvents()!; break;
                case 7: events.centerY = ReadEvents()!; break;
                case 8: events.lineAlpha = ReadEvents()!; break;
                case >= 9 and <= 17:
                    DropInt32(); // a cached count: read-only
                    break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return events;
    }

    private Line ReadLine()
    {
        var line = new Line();
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Line, ref hint, out int member))
        {
            switch (member)
            {
                case 0: line.onlineNotes = ReadArray<Note, NoteElement>("a list of notes")!; break;
                case 1: line.onlineNotesLength = ReadInt32(); break;
                case 2: line.offlineNotes = ReadArray<Note, NoteElement>("a list of notes")!; break;
                case 3: line.offlineNotesLength = ReadInt32(); break;
                case 4: line.speed = ReadEvents(); break;
                case 5: line.far = ReadCurveMember(line.far)!; break;
                case 6: line.career = ReadCurveMember(line.career); break;
                case 7 or 8:
                    DropInt32(); // OnlineNotesLength, OfflineNotesLength: read-only
                    break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return line;
    }

    private Note ReadNote()
    {
        var note = new Note();
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Note, ref hint, out int member))
        {
            switch (member)
            {
                case 0: note.noteType = ReadNoteType(); break;
                case 1: note.hitTime = ReadSingle(); break;
                case 2 or 7: note.holdTime = ReadSingle(); break; // the field, or the HoldTime property that stores into it
                case 3: note.effect = (NoteEffect)ReadEnum(EnumNames.NoteEffect); break;
                case 4: note.positionX = ReadSingle(); break;
                case 5: note.isClockwise = ReadBoolean(); break;
                case 6: note.hasOther = ReadBoolean(); break;
                case 8: DropSingle(); break; // EndTime: read-only
                default: json.Skip(); break;
            }
        }

        Leave();
        return note;
    }

    private Event ReadEvent(Event ev)
    {
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Event, ref hint, out int member))
        {
            switch (member)
            {
                case 0: ev.startTime = ReadSingle(); break;
                case 1: ev.endTime = ReadSingle(); break;
                case 2: ev.startValue = ReadSingle(); break;
                case 3: ev.endValue = ReadSingle(); break;
                case 4: ev.curve = ReadCurveMember(ev.curve)!; break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return ev;
    }

    private EventString ReadEventString()
    {
        var ev = new EventString();
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.EventString, ref hint, out int member))
        {
            switch (member)
            {
                case 0: ev.startTime = ReadSingle(); break;
                case 1: ev.endTime = ReadSingle(); break;
                case 2: ev.startValue = ReadString(); break;
                case 3: ev.endValue = ReadString(); break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return ev;
    }

    private Text ReadText()
    {
        var t = new Text();
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Text, ref hint, out int member))
        {
            switch (member)
            {
                case 0: t.startTime = ReadSingle(); break;
                case 1: t.endTime = ReadSingle(); break;
                case 2: t.size = ReadSingle(); break;
                case 3: t.text = ReadString(); break;
                case 4: t.moveX = ReadEventMember(t.moveX)!; break;
                case 5: t.moveY = ReadEventMember(t.moveY)!; break;
                case 6: t.thisEvent = ReadArray<EventString, EventStringElement>("a list of string events"); break;
                case 7: t.positionX = ReadEvents(); break;
                case 8: t.positionY = ReadEvents(); break;
                case 9: t.spaceBetween = ReadEvents(); break;
                case 10: t.textSize = ReadEvents(); break;
                case 11: t.r = ReadEvents(); break;
                case 12: t.g = ReadEvents(); break;
                case 13: t.b = ReadEvents(); break;
                case 14: t.rotate = ReadEvents(); break;
                case 15: t.alpha = ReadEvents(); break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return t;
    }

    private AnimationCurve ReadCurve(AnimationCurve curve)
    {
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Curve, ref hint, out int member))
        {
            switch (member)
            {
                case 0: curve.AdoptKeys(ReadArray<Keyframe, KeyElement>("a list of keys")); break;
                case 1: curve.preWrapMode = (WrapMode)ReadEnum(EnumNames.WrapMode); break;
                case 2: curve.postWrapMode = (WrapMode)ReadEnum(EnumNames.WrapMode); break;
                case 3: DropInt32(); break; // "length": read-only
                default: json.Skip(); break;
            }
        }

        Leave();
        return curve;
    }

    private Keyframe ReadKey()
    {
        var key = default(Keyframe);
        Enter(isArray: false);
        int hint = 0;
        while (NextMember(Members.Key, ref hint, out int member))
        {
            switch (member)
            {
                case 0: key.time = ReadSingle(); break;
                case 1: key.value = ReadSingle(); break;
                case 2: key.inTangent = ReadSingle(); break;
                case 3: key.outTangent = ReadSingle(); break;
                case 4: key.weightedMode = (WeightedMode)ReadEnum(EnumNames.WeightedMode); break;
                case 5: key.inWeight = ReadSingle(); break;
                case 6: key.outWeight = ReadSingle(); break;
                default: json.Skip(); break;
            }
        }

        Leave();
        return key;
    }

    private Event[]? ReadEvents() => ReadArray<Event, EventElement>("a list of events");

    private AnimationCurve? ReadCurveMember(AnimationCurve? current) =>
        ReadObject(current, "a curve") is { } curve ? ReadCurve(curve) : null;

    private Event? ReadEventMember(Event? current) =>
        ReadObject(current, "an event") is { } ev ? ReadEvent(ev) : null;

    /// <summary>
    /// The object an object member is read into: the one it holds already (which is filled in
    /// further), else a new one; null for a JSON null (or "").
    /// </summary>
    private T? ReadObject<T>(T? current, string what)
        where T : class, new()
    {
        if (json.TokenType == JsonTokenType.StartObject)
        {
            return current ?? new T();
        }

        return IsNull() ? null : throw Wrong(what, "an object");
    }

    // ---- lists ----------------------------------------------------------------------------------

    /// <summary>
    /// Reads one element of a list; the reader stands on the element's first token. A null element of
    /// a list of records is kept as null (the chart's check reports it).
    /// </summary>
    private interface IElement<T>
    {
        static abstract T Read(ref ChartJsonReader reader);
    }

    private struct BoxElement : IElement<Box>
    {
        public static Box Read(ref ChartJsonReader r) => r.ElementObject("a box") ? r.ReadBox() : null!;
    }

    private struct LineElement : IElement<Line>
    {
        public static Line Read(ref ChartJsonReader r) => r.ElementObject("a line") ? r.ReadLine() : null!;
    }

    private struct NoteElement : IElement<Note>
    {
        public static Note Read(ref ChartJsonReader r) => r.ElementObject("a note") ? r.ReadNote() : null!;
    }

    private struct EventElement : IElement<Event>
    {
        public static Event Read(ref ChartJsonReader r) => r.ElementObject("an event") ? r.ReadEvent(new Event()) : null!;
    }

    private struct EventStringElement : IElement<EventString>
    {
        public static EventString Read(ref ChartJsonReader r) => r.ElementObject("a string event") ? r.ReadEventString() : null!;
    }

    private struct TextElement : IElement<Text>
    {
        public static Text Read(ref ChartJsonReader r) => r.ElementObject("a chart text") ? r.ReadText() : null!;
    }

    private struct KeyElement : IElement<Keyframe>
    {
        public static Keyframe Read(ref ChartJsonReader r)
        {
            if (r.json.TokenType != JsonTokenType.StartObject)
            {
                throw r.Wrong("a key", "an object");
            }

            return r.ReadKey();
        }
    }

    /// <summary>True for an object element, false for null; anything else is an error.</summary>
    private readonly bool ElementObject(string what) =>
        json.TokenType == JsonTokenType.StartObject || (IsNull() ? false : throw Wrong(what, "an object"));

    /// <summary>Whether the value stands for no record: null, or an empty string.</summary>
    private readonly bool IsNull() =>
        json.TokenType == JsonTokenType.Null || (json.TokenType == JsonTokenType.String && json.ValueSpan.Length == 0);

    /// <summary>
    /// A list member: null for a JSON null (or ""), else a new array of exactly its elements. The elements are
    /// gathered in a buffer kept per element type and thread (lists of one type never nest).
    /// </summary>
    private T[]? ReadArray<T, TElement>(string what)
        where TElement : struct, IElement<T>
    {
        if (json.TokenType != JsonTokenType.StartArray)
        {
            return IsNull() ? null : throw Wrong(what, "an array");
        }

        T[] buffer = Scratch<T>.Take();
        int count = 0;
        try
        {
            Enter(isArray: true);
            while (json.Read() && json.TokenType != JsonTokenType.EndArray)
            {
                frames[depth - 1].Index = count;
                T element = TElement.Read(ref this);
                if (count == buffer.Length)
                {
                    buffer = Scratch<T>.Grow(buffer);
                }

                buffer[count++] = element;
            }

            Leave();
            return count == 0 ? [] : buffer.AsSpan(0, count).ToArray();
        }
        finally
        {
            Scratch<T>.Give(buffer, count);
        }
    }

    /// <summary>One reusable element buffer per type and thread.</summary>
    private static class Scratch<T>
    {
        private const int InitialLength = 64;

        /// <summary>Buffers longer than this (a list of thousands) are not kept after use, so a thread holds little.</summary>
        private const int KeptLength = 4096;

        [ThreadStatic]
        private static T[]? kept;

        public static T[] Take()
        {
            T[]? buffer = kept;
            kept = null;
            return buffer ?? new T[InitialLength];
        }

        public static T[] Grow(T[] buffer)
        {
            var larger = new T[buffer.Length * 2];
            buffer.CopyTo(larger, 0);
            return larger;
        }

        public static void Give(T[] buffer, int used)
        {
            if (buffer.Length > KeptLength)
            {
                return;
            }

            if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>())
            {
                // Do not keep the chart's records alive through the buffer.
                Array.Clear(buffer, 0, Math.Min(used, buffer.Length));
            }

            kept = buffer;
        }
    }

    // ---- members --------------------------------------------------------------------------------

    /// <summary>
    /// Moves to the next member of the object the reader is in and onto its value; false at the end of
    /// the object. <paramref name="member"/> is the index of the matched member in
    /// <paramref name="table"/>, or −1 when the key matches nothing.
    /// </summary>
    private bool NextMember(MemberTable table, ref int hint, out int member)
    {
        json.Read();
        if (json.TokenType == JsonTokenType.EndObject)
        {
            member = -1;
            return false;
        }

        ref Frame frame = ref frames[depth - 1];
        frame.NameStart = (int)json.TokenStartIndex;
        frame.NameLength = json.ValueSpan.Length;
        frame.NameEscaped = json.ValueIsEscaped;
        member = json.ValueIsEscaped
            ? table.MatchText(Unescape(json.ValueSpan))
            : table.Match(json.ValueSpan, ref hint);
        json.Read();
        return true;
    }

    /// <summary>The members of a record as the serializer lists them: fields, then properties, in declaration order.</summary>
    private sealed class MemberTable
    {
        private readonly byte[][] utf8;

        public MemberTable(params string[] names)
        {
            Names = names;
            utf8 = [.. names.Select(Encoding.UTF8.GetBytes)];
        }

        public string[] Names { get; }

        /// <summary>
        /// The member a raw (unescaped) key names. Keys usually come in declaration order, so the
        /// search starts after the last match.
        /// </summary>
        public int Match(ReadOnlySpan<byte> key, ref int hint)
        {
            int n = utf8.Length;
            int i = hint;
            for (int k = 0; k < n; k++, i++)
            {
                if (i >= n)
                {
                    i = 0;
                }

                if (key.SequenceEqual(utf8[i]))
                {
                    hint = i + 1;
                    return i;
                }
            }

            // Not written exactly: decode it and match without regard to case.
            int length = Encoding.UTF8.GetMaxCharCount(key.Length);
            Span<char> chars = length <= 256 ? stackalloc char[length] : new char[length];
            int written = Encoding.UTF8.GetChars(key, chars);
            return MatchIgnoringCase(chars[..written]);
        }

        public int MatchText(string key)
        {
            int exact = Array.IndexOf(Names, key);
            return exact >= 0 ? exact : MatchIgnoringCase(key);
        }

        private int MatchIgnoringCase(ReadOnlySpan<char> key)
        {
            for (int i = 0; i < Names.Length; i++)
            {
                if (key.Equals(Names[i], StringComparison.OrdinalIgnoreCase))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    private static class Members
    {
        public static readonly MemberTable ChartData = new("boxes", "texts");
        public static readonly MemberTable Box = new("boxEvents", "lines");

        public static readonly MemberTable BoxEvents = new(
            "moveX", "moveY", "rotate", "alpha", "scaleX", "scaleY", "centerX", "centerY", "lineAlpha",
            "LengthMoveX", "LengthMoveY", "LengthRotate", "LengthAlpha", "LengthScaleX", "LengthScaleY",
            "LengthCenterX", "LengthCenterY", "LengthLineAlpha");

        public static readonly MemberTable Line = new(
            "onlineNotes", "onlineNotesLength", "offlineNotes", "offlineNotesLength", "speed", "far", "career",
            "OnlineNotesLength", "OfflineNotesLength");

        // hitFloorPosition is never read: a key of that name is unknown.
        public static readonly MemberTable Note = new(
            "noteType", "hitTime", "holdTime", "effect", "positionX", "isClockwise", "hasOther", "HoldTime", "EndTime");

        public static readonly MemberTable Event = new("startTime", "endTime", "startValue", "endValue", "curve");
        public static readonly MemberTable EventString = new("startTime", "endTime", "startValue", "endValue");

        public static readonly MemberTable Text = new(
            "startTime", "endTime", "size", "text", "moveX", "moveY", "thisEvent", "positionX", "positionY",
            "spaceBetween", "textSize", "r", "g", "b", "rotate", "alpha");

        public static readonly MemberTable Curve = new("keys", "preWrapMode", "postWrapMode", "length");

        public static readonly MemberTable Key = new(
            "time", "value", "inTangent", "outTangent", "weightedMode", "inWeight", "outWeight");
    }

    // ---- values ---------------------------------------------------------------------------------

    /// <summary>
    /// The value of a read-only member: converted to its type (which may fail) and dropped; as there is
    /// nothing to store, null and "" are taken as no value.
    /// </summary>
    private readonly void DropInt32()
    {
        if (!IsNull())
        {
            _ = ReadInt32();
        }
    }

    /// <inheritdoc cref="DropInt32"/>
    private readonly void DropSingle()
    {
        if (!IsNull())
        {
            _ = ReadSingle();
        }
    }

    private readonly float ReadSingle()
    {
        switch (json.TokenType)
        {
            case JsonTokenType.Number:
                return (float)ParseNumber(json.ValueSpan);
            case JsonTokenType.String:
                if (!json.ValueIsEscaped && json.ValueSpan.Length > 0
                    && double.TryParse(json.ValueSpan, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double fromBytes))
                {
                    return (float)fromBytes;
                }

                string s = StringValue();
                if (s.Length > 0 && double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double fromText))
                {
                    return (float)fromText;
                }

                throw Invalid($"\"{s}\" is not a number");
            default:
                throw Wrong("the value", "a number");
        }
    }

    private readonly int ReadInt32()
    {
        switch (json.TokenType)
        {
            case JsonTokenType.Number:
                if (IsInteger(json.ValueSpan) && Utf8Parser.TryParse(json.ValueSpan, out int value, out int used) && used == json.ValueSpan.Length)
                {
                    return value;
                }

                throw Invalid($"{Encoding.UTF8.GetString(json.ValueSpan)} is not a whole number from {int.MinValue} to {int.MaxValue}");
            case JsonTokenType.String:
                string s = StringValue();
                if (s.Length > 0 && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
                {
                    return parsed;
                }

                throw Invalid($"\"{s}\" is not a whole number");
            default:
                throw Wrong("the value", "a whole number");
        }
    }

    private readonly bool ReadBoolean()
    {
        switch (json.TokenType)
        {
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Number:
                // Zero is false, any other number true.
                ReadOnlySpan<byte> number = json.ValueSpan;
                return IsInteger(number) ? number.IndexOfAnyExcept("-0"u8) >= 0 : ParseNumber(number) != 0d;
            case JsonTokenType.String:
                string s = StringValue();
                if (bool.TryParse(s, out bool parsed))
                {
                    return parsed;
                }

                throw Invalid($"\"{s}\" is not true or false");
            default:
                throw Wrong("the value", "true or false");
        }
    }

    private readonly int ReadEnum(EnumNames names)
    {
        switch (json.TokenType)
        {
            case JsonTokenType.Number:
                ReadOnlySpan<byte> number = json.ValueSpan;
                if (IsInteger(number) && Utf8Parser.TryParse(number, out long value, out int used) && used == number.Length)
                {
                    return unchecked((int)value);
                }

                throw Invalid($"{Encoding.UTF8.GetString(number)} is not one of the values of {names.TypeName}");
            case JsonTokenType.True:
                return 1;
            case JsonTokenType.False:
                return 0;
            case JsonTokenType.String:
                string s = StringValue();
                return names.TryParse(s, out int parsed) ? parsed : throw Invalid($"\"{s}\" is not one of the values of {names.TypeName}");
            default:
                throw Wrong("the value", "one of the values of " + names.TypeName);
        }
    }

    /// <summary>A note kind: a JSON integer (its range, 0 to 6, is checked with the chart).</summary>
    private readonly NoteType ReadNoteType()
    {
        if (json.TokenType == JsonTokenType.Number)
        {
            ReadOnlySpan<byte> number = json.ValueSpan;
            if (IsInteger(number) && Utf8Parser.TryParse(number, out int value, out int used) && used == number.Length)
            {
                return (NoteType)value;
            }
        }

        throw Invalid($"note kind {RawValue()} is not a whole number (the kinds are 0 to 6, Tap to FullFlickBlue)");
    }

    private readonly string? ReadString() => json.TokenType switch
    {
        JsonTokenType.String => StringValue(),
        JsonTokenType.Number => Encoding.UTF8.GetString(json.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => null,
        _ => throw Wrong("the value", "a string"),
    };

    /// <summary>A string value as text, valid for drawing: a lone surrogate escape (<c>\ud800</c>) is read as U+FFFD.</summary>
    private readonly string StringValue() =>
        json.ValueIsEscaped ? Framebeat.Engine.ValidText.Of(Unescape(json.ValueSpan))! : Encoding.UTF8.GetString(json.ValueSpan);

    /// <summary>The value as written, for a message.</summary>
    private readonly string RawValue() => json.TokenType switch
    {
        JsonTokenType.String => "\"" + StringValue() + "\"",
        JsonTokenType.Number => Encoding.UTF8.GetString(json.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "[...]",
        _ => "{...}",
    };

    /// <summary>Whether a JSON number has neither fraction nor exponent.</summary>
    private static bool IsInteger(ReadOnlySpan<byte> number) => number.IndexOfAny("."u8[0], (byte)'e', (byte)'E') < 0;

    /// <summary>A JSON number (already checked by the reader) as the nearest double; ±∞ beyond its range.</summary>
    private static double ParseNumber(ReadOnlySpan<byte> number) =>
        Utf8Parser.TryParse(number, out double value, out int used) && used == number.Length
            ? value
            : double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// The text of a JSON string with escapes, decoded as the serializer does: a lone surrogate of a
    /// <c>\u</c> escape is kept (<see cref="StringValue"/> replaces it), invalid UTF-8 becomes U+FFFD.
    /// </summary>
    internal static string Unescape(ReadOnlySpan<byte> raw)
    {
        var text = new StringBuilder(raw.Length);
        while (raw.Length > 0)
        {
            int slash = raw.IndexOf((byte)'\\');
            if (slash < 0)
            {
                text.Append(Encoding.UTF8.GetString(raw));
                break;
            }

            if (slash > 0)
            {
                text.Append(Encoding.UTF8.GetString(raw[..slash]));
            }

            byte kind = raw[slash + 1];
            if (kind == (byte)'u')
            {
                text.Append((char)int.Parse(Encoding.ASCII.GetString(raw.Slice(slash + 2, 4)), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                raw = raw[(slash + 6)..];
                continue;
            }

            text.Append(kind switch
            {
                (byte)'b' => '\b',
                (byte)'f' => '\f',
                (byte)'n' => '\n',
                (byte)'r' => '\r',
                (byte)'t' => '\t',
                _ => (char)kind, // \" \\ \/
            });
            raw = raw[(slash + 2)..];
        }

        return text.ToString();
    }

    /// <summary>The names and values of an enumeration, parsed from text as the serializer does.</summary>
    private sealed class EnumNames
    {
        public static readonly EnumNames NoteEffect = Of<NoteEffect>();
        public static readonly EnumNames WrapMode = Of<WrapMode>();
        public static readonly EnumNames WeightedMode = Of<WeightedMode>();

        private readonly string[] names;
        private readonly int[] values;

        private EnumNames(string typeName, string[] names, int[] values)
        {
            TypeName = typeName;
            this.names = names;
            this.values = values;
        }

        public string TypeName { get; }

        private static EnumNames Of<T>()
            where T : struct, Enum
        {
            string[] names = Enum.GetNames<T>();
            return new EnumNames(typeof(T).Name, names, [.. names.Select(n => Convert.ToInt32(Enum.Parse<T>(n), CultureInfo.InvariantCulture))]);
        }

        /// <summary>
        /// A member name, or names joined by commas (their values or'ed), matched exactly and then
        /// without regard to case, white space around them ignored; or a whole number.
        /// </summary>
        public bool TryParse(string text, out int value)
        {
            value = 0;
            int whole = Array.IndexOf(names, text);
            if (whole >= 0)
            {
                value = values[whole];
                return true;
            }

            ReadOnlySpan<char> span = text;
            ReadOnlySpan<char> trimmed = span.Trim();
            if (trimmed.Length == 0)
            {
                return false;
            }

            if (char.IsAsciiDigit(trimmed[0]) || trimmed[0] is '-' or '+')
            {
                return int.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            }

            int result = 0;
            foreach (Range part in span.Split(','))
            {
                int index = Find(span[part].Trim());
                if (index < 0)
                {
                    index = FindIgnoringCase(span);
                    if (index < 0)
                    {
                        return false;
                    }

                    value = values[index];
                    return true;
                }

                result |= values[index];
            }

            value = result;
            return true;
        }

        private int Find(ReadOnlySpan<char> name)
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (name.SequenceEqual(names[i]))
                {
                    return i;
                }
            }

            return FindIgnoringCase(name);
        }

        private int FindIgnoringCase(ReadOnlySpan<char> name)
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (name.Equals(names[i], StringComparison.OrdinalIgnoreCase))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    // ---- places ---------------------------------------------------------------------------------

    /// <summary>One open object (its current key) or array (its current index).</summary>
    private struct Frame
    {
        public bool IsArray;
        public int NameStart;
        public int NameLength;
        public bool NameEscaped;
        public int Index;
    }

    private void Enter(bool isArray)
    {
        frames[depth++] = new Frame { IsArray = isArray, NameStart = -1 };
    }

    private void Leave() => depth--;

    /// <summary>The place the reader stands at, as <c>boxes[0].lines[1].far.keys[2].time</c>.</summary>
    private readonly string PathText()
    {
        var path = new StringBuilder();
        for (int i = 0; i < depth; i++)
        {
            Frame frame = frames[i];
            if (frame.IsArray)
            {
                path.Append('[').Append(frame.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            else if (frame.NameStart >= 0)
            {
                // The key token starts at its opening quote.
                ReadOnlySpan<byte> raw = text.Slice(frame.NameStart + 1, frame.NameLength);
                string name = frame.NameEscaped ? Unescape(raw) : Encoding.UTF8.GetString(raw);
                if (name.AsSpan().IndexOfAny(SpecialInPath) >= 0)
                {
                    path.Append("['").Append(name.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
                }
                else
                {
                    if (path.Length > 0)
                    {
                        path.Append('.');
                    }

                    path.Append(name);
                }
            }
        }

        return path.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> SpecialInPath =
        System.Buffers.SearchValues.Create(".'[]()\"/ \t\n\r\f\b\\\u0085\u2028\u2029");

    private readonly ChartReadException Invalid(string message) => new(PathText(), message);

    private readonly ChartReadException Wrong(string what, string expected) =>
        Invalid($"{what} must be {expected}, not {RawValue()}");
}
