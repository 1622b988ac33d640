using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>
/// Touches given as a list of timed events (by a test or a bot). Each frame reports the events whose time has
/// come; a finger that is down and has no event this frame is reported Stationary at its last position.
/// </summary>
public sealed class ScriptedTouchSource : ITouchSource
{
    private readonly List<ScriptedTouch> script = new();
    private int next;
    private readonly Dictionary<int, Vector2> down = new();
    private readonly HashSet<int> reported = new();

    /// <summary>Adds events; they are kept in time order.</summary>
    public void Add(params ScriptedTouch[] touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        script.AddRange(touches);
        var rest = script.GetRange(next, script.Count - next);
        rest.Sort((a, b) => a.Time.CompareTo(b.Time));
        script.RemoveRange(next, script.Count - next);
        script.AddRange(rest);
    }

    /// <summary>A tap: down at <paramref name="time"/>, up <paramref name="hold"/> seconds later.</summary>
    public void Tap(double time, Vector2 position, int finger = 0, double hold = 0.05)
        => Add(new ScriptedTouch(time, finger, position, TouchPhase.Began), new ScriptedTouch(time + hold, finger, position, TouchPhase.Ended));

    /// <summary>Events not yet reported.</summary>
    public int Remaining => script.Count - next;

    public void Poll(double time, List<TouchContact> contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        reported.Clear();
        while (next < script.Count && script[next].Time <= time + 1e-9)
        {
            var e = script[next++];
            if (reported.Contains(e.Finger))
            {
                // Two events of one finger in one frame: the later one wins next frame.
                next--;
                break;
            }
            reported.Add(e.Finger);
            bool isDown = e.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            if (isDown)
            {
                down[e.Finger] = e.Position;
            }
            else
            {
                down.Remove(e.Finger);
            }
            contacts.Add(new TouchContact { id = e.Finger, position = e.Position, down = isDown, canceled = e.Phase == TouchPhase.Canceled, phase = e.Phase });
        }
        foreach (var (finger, pos) in down)
        {
            if (!reported.Contains(finger))
            {
                contacts.Add(new TouchContact { id = finger, position = pos, down = true, phase = TouchPhase.Stationary });
            }
        }
    }
}
