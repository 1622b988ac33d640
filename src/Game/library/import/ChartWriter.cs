using Data.ChartData;
using Framebeat.Engine.Animation;
using Newtonsoft.Json;

namespace Library.Import;

/// <summary>
/// Writes a chart as the chart document the game reads: every list and curve present, the keys exactly as the chart
/// format names them, numbers as round-trippable floats. The import writes each converted chart through it and reads
/// the text back through the game's chart reader and validator before the song goes into the library.
/// </summary>
public static class ChartWriter
{
    public static string Write(ChartData chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("boxes");
            w.WriteStartArray();
            foreach (var box in chart.boxes)
            {
                WriteBox(w, box);
            }
            w.WriteEndArray();
            w.WritePropertyName("texts");
            w.WriteStartArray();
            foreach (var t in chart.texts ?? [])
            {
                WriteText(w, t);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return text.ToString();
    }

    private static void WriteBox(JsonTextWriter w, Box box)
    {
        w.WriteStartObject();
        w.WritePropertyName("boxEvents");
        var e = box.boxEvents;
        w.WriteStartObject();
        Events(w, "moveX", e.moveX);
        Events(w, "moveY", e.moveY);
        Events(w, "rotate", e.rotate);
        Events(w, "alpha", e.alpha);
        Events(w, "scaleX", e.scaleX);
        Events(w, "scaleY", e.scaleY);
        Events(w, "centerX", e.centerX);
        Events(w, "centerY", e.centerY);
        Events(w, "lineAlpha", e.lineAlpha);
        w.WriteEndObject();
        w.WritePropertyName("lines");
        w.WriteStartArray();
        foreach (var line in box.lines)
        {
            w.WriteStartObject();
            Notes(w, "onlineNotes", line.onlineNotes);
            w.WritePropertyName("onlineNotesLength");
            w.WriteValue(line.onlineNotes.Length);
            Notes(w, "offlineNotes", line.offlineNotes);
            w.WritePropertyName("offlineNotesLength");
            w.WriteValue(line.offlineNotes.Length);
            Events(w, "speed", line.speed ?? []);
            w.WritePropertyName("far");
            Curve(w, line.far);
            if (line.career is not null)
            {
                w.WritePropertyName("career");
                Curve(w, line.career);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Notes(JsonTextWriter w, string name, Note[] notes)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        foreach (var n in notes)
        {
            w.WriteStartObject();
            w.WritePropertyName("noteType");
            w.WriteValue((int)n.noteType);
            w.WritePropertyName("hitTime");
            w.WriteValue(n.hitTime);
            w.WritePropertyName("holdTime");
            w.WriteValue(n.holdTime);
            w.WritePropertyName("effect");
            w.WriteValue((int)n.effect);
            w.WritePropertyName("positionX");
            w.WriteValue(n.positionX);
            w.WritePropertyName("isClockwise");
            w.WriteValue(n.isClockwise);
            w.WritePropertyName("hasOther");
            w.WriteValue(n.hasOther);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void Events(JsonTextWriter w, string name, Event[] events)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        foreach (var e in events)
        {
            Event(w, e);
        }
        w.WriteEndArray();
    }

    private static void Event(JsonTextWriter w, Event e)
    {
        w.WriteStartObject();
        w.WritePropertyName("startTime");
        w.WriteValue(e.startTime);
        w.WritePropertyName("endTime");
        w.WriteValue(e.endTime);
        w.WritePropertyName("startValue");
        w.WriteValue(e.startValue);
        w.WritePropertyName("endValue");
        w.WriteValue(e.endValue);
        w.WritePropertyName("curve");
        Curve(w, e.curve);
        w.WriteEndObject();
    }

    private static void Curve(JsonTextWriter w, AnimationCurve curve)
    {
        w.WriteStartObject();
        w.WritePropertyName("keys");
        w.WriteStartArray();
        foreach (var k in curve.GetKeySpan())
        {
            w.WriteStartObject();
            w.WritePropertyName("time");
            w.WriteValue(k.time);
            w.WritePropertyName("value");
            w.WriteValue(k.value);
            w.WritePropertyName("inTangent");
            w.WriteValue(k.inTangent);
            w.WritePropertyName("outTangent");
            w.WriteValue(k.outTangent);
            w.WritePropertyName("inWeight");
            w.WriteValue(k.inWeight);
            w.WritePropertyName("outWeight");
            w.WriteValue(k.outWeight);
            w.WritePropertyName("weightedMode");
            w.WriteValue((int)k.weightedMode);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WritePropertyName("preWrapMode");
        w.WriteValue((int)curve.preWrapMode);
        w.WritePropertyName("postWrapMode");
        w.WriteValue((int)curve.postWrapMode);
        w.WriteEndObject();
    }

    private static void WriteText(JsonTextWriter w, Data.ChartData.Text t)
    {
        w.WriteStartObject();
        w.WritePropertyName("startTime");
        w.WriteValue(t.startTime);
        w.WritePropertyName("endTime");
        w.WriteValue(t.endTime);
        w.WritePropertyName("size");
        w.WriteValue(t.size);
        w.WritePropertyName("text");
        w.WriteValue(t.text ?? "");
        w.WritePropertyName("moveX");
        Event(w, t.moveX);
        w.WritePropertyName("moveY");
        Event(w, t.moveY);
        w.WriteEndObject();
    }
}
