using System.Numerics;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Input;

namespace Framebeat.Game.Tests.Play;

/// <summary>Small charts of boxes that never move, for touch cases.</summary>
internal static class TestCharts
{
    public static Note N(NoteType kind, float hitTime, float x = 0f, float hold = 0f) => new() { noteType = kind, hitTime = hitTime, positionX = x, holdTime = hold, effect = NoteEffect.CommonEffect };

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

    public static MetaData Meta(ChartData chart, float length = 8f)
    {
        var meta = new MetaData { musicName = "Touch Case", musicWriter = "Tests", chartLevel = "1", hard = Hard.Intuition, musicLength = length };
        Controller.GameController.Count(meta, chart);
        return meta;
    }

    private static Event Hold(float value) => new() { startTime = 0, endTime = 1000, startValue = value, endValue = value, curve = AnimationCurve.Linear(0, 0, 1, 1) };
}

/// <summary>Fingers a test puts down, moves and lifts by hand; each frame reports them in the order they went down.</summary>
internal sealed class Fingers : ITouchSource
{
    private readonly List<(int id, Vector2 position, bool down)> fingers = new();

    public void Down(int id, Vector2 screen) => fingers.Add((id, screen, true));

    public void Move(int id, Vector2 screen)
    {
        int i = fingers.FindIndex(f => f.id == id);
        fingers[i] = (id, screen, true);
    }

    public void Up(int id)
    {
        int i = fingers.FindIndex(f => f.id == id);
        fingers[i] = fingers[i] with { down = false };
    }

    public void Poll(double time, List<TouchContact> contacts)
    {
        foreach (var f in fingers)
        {
            contacts.Add(new TouchContact { id = f.id, position = f.position, down = f.down });
        }
        fingers.RemoveAll(f => !f.down);
    }
}
