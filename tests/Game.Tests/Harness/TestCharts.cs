using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Animation;

namespace Framebeat.Game.Tests;

/// <summary>
/// Small charts made in code. <see cref="OneLine"/>: one box at rest (scale 3) with one line scrolling one unit per
/// second; <see cref="StaticBox"/>: a box that never moves, placed in the view, with one line carrying the notes.
/// </summary>
internal static class TestCharts
{
    /// <summary>A shipped song's chart and metadata at <paramref name="hard"/>, read as the game reads them.</summary>
    public static (ChartData Chart, MetaData Meta) Shipped(string song, string hard)
    {
        var folder = Path.Combine(Tools.ToolRun.ShippedAssets, "MusicPack", "Single", song, "ChartFile", hard);
        return (ChartReader.Read(File.ReadAllText(Path.Combine(folder, "Chart.json"))),
            MetaDataReader.Read(File.ReadAllText(Path.Combine(folder, "MetaData.json"))));
    }

    public static AnimationCurve Linear(float slope) => AnimationCurve.Linear(0, 0, 100, 100 * slope);

    public static Event Ev(float start, float end, float from, float to) => new() { startTime = start, endTime = end, startValue = from, endValue = to, curve = AnimationCurve.Linear(0, 0, 1, 1) };

    public static Note N(NoteType type, float hitTime, float x = 0, float hold = 0, NoteEffect effect = NoteEffect.CommonEffect, bool clockwise = false)
        => new() { noteType = type, hitTime = hitTime, positionX = x, holdTime = hold, effect = effect, isClockwise = clockwise };

    public static BoxEvents Rest() => new()
    {
        moveX = [], moveY = [], rotate = [], alpha = [], scaleX = [Ev(0, 0, 3, 3)], scaleY = [Ev(0, 0, 3, 3)], centerX = [], centerY = [], lineAlpha = [],
    };

    public static ChartData OneLine(Note[] online, Note[]? offline = null, BoxEvents? events = null) => new()
    {
        boxes =
        [
            new Box
            {
                boxEvents = events ?? Rest(),
                lines = [new Line { onlineNotes = online, offlineNotes = offline ?? [], far = Linear(1) }],
            },
        ],
        texts = [],
    };

    /// <summary>A box centred at (<paramref name="centerX"/>, <paramref name="centerY"/>) of the view, with one line carrying the notes.</summary>
    public static Box StaticBox(float centerX, float centerY, Note[] online, Note[]? offline = null, float scale = 2.2f) => new()
    {
        boxEvents = new BoxEvents
        {
            moveX = [Hold(0)],
            moveY = [Hold(0)],
            rotate = [Hold(0)],
            alpha = [Hold(1)],
            scaleX = [Hold(scale)],
            scaleY = [Hold(scale)],
            centerX = [Hold(centerX)],
            centerY = [Hold(centerY)],
            lineAlpha = [Hold(1)],
        },
        lines =
        [
            new Line
            {
                onlineNotes = online,
                offlineNotes = offline ?? [],
                far = AnimationCurve.Linear(0, 0, 100, 160),
                career = AnimationCurve.Constant(0, 100, 1.6f),
            },
        ],
    };

    public static ChartData Boxes(params Box[] boxes) => new() { boxes = boxes, texts = [] };

    /// <summary>Metadata of an Intuition chart <paramref name="length"/> seconds long whose note totals count every note of the chart (both sides).</summary>
    public static MetaData Meta(ChartData chart, float length = 60f)
    {
        var meta = new MetaData { musicName = "Test", musicWriter = "Tests", chartLevel = "1", hard = Hard.Intuition, musicLength = length };
        Controller.GameController.Count(meta, chart);
        return meta;
    }

    private static Event Hold(float value) => new() { startTime = 0, endTime = 1000, startValue = value, endValue = value, curve = AnimationCurve.Linear(0, 0, 1, 1) };
}
