using System.Text;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Manager;

namespace Framebeat.Game.Tests.Play;

/// <summary>
/// A player with a keyboard only: it reads every note of the chart from the registered judge lines and, at the note's
/// hit time plus <see cref="Offset"/>, presses a key of its own that no other note is using (one key per simultaneous
/// note), held to the end of a hold and let go the next frame otherwise. The keys go through the engine's input and
/// become fingers through the gameplay scene's keyboard fingers.
/// </summary>
public sealed class KeyPlayer : IKeyboardSource
{
    private readonly List<Note> plan = new();
    private readonly Key[] keys = Framebeat.Engine.Configuration.Config.Load<KeyFingerManager>().keys;
    private readonly double[] releaseAt;
    private readonly bool[] down;
    private readonly int[] lastUsed;
    private int next;
    private bool planned;
    private int frame = -1;

    /// <param name="offset">Seconds added to every note's hit time (positive: late).</param>
    public KeyPlayer(double offset = 0)
    {
        Offset = offset;
        releaseAt = new double[keys.Length];
        down = new bool[keys.Length];
        lastUsed = new int[keys.Length];
    }

    public double Offset { get; }

    /// <summary>Number of notes found on the lines.</summary>
    public int Planned => plan.Count;

    /// <summary>Most keys held at once.</summary>
    public int MostDown { get; private set; }

    /// <summary>Each press: the note's hit time, the chart time of the press and the note's kind.</summary>
    public List<(float hitTime, double pressTime, NoteType kind)> Log { get; } = new();

    public bool IsDown(Key key)
    {
        Refresh();
        int i = Array.IndexOf(keys, key);
        return i >= 0 && down[i];
    }

    public void TakeTypedText(StringBuilder into)
    {
    }

    // Once per frame, before the engine reads the keys: let go of the keys whose time is up, press keys for the notes due.
    private void Refresh()
    {
        if (frame == Time.frameCount)
        {
            return;
        }
        frame = Time.frameCount;
        var progress = ProgressManager.Instance;
        var speckles = SpeckleManager.Instance;
        if (progress is null || speckles is null)
        {
            Array.Clear(down);
            return;
        }
        if (!planned && PlayRun.Built)
        {
            planned = true;
            foreach (var line in speckles.allLineNoteControllers)
            {
                plan.AddRange(line.decideLineController.ThisLine.onlineNotes ?? []);
                plan.AddRange(line.decideLineController.ThisLine.offlineNotes ?? []);
            }
            plan.Sort(static (a, b) => a.hitTime.CompareTo(b.hitTime));
            // The lines start and fetch their first notes in this frame, after the keys are read: press from the next.
            return;
        }
        double t = progress.CurrentTime;
        var released = new bool[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            if (down[k] && t >= releaseAt[k])
            {
                down[k] = false;
                released[k] = true;
            }
        }
        while (next < plan.Count && t >= plan[next].hitTime + Offset)
        {
            var note = plan[next++];
            int k = FreeKey(released);
            if (k < 0)
            {
                throw new InvalidOperationException($"no free key for the note at {note.hitTime}");
            }
            down[k] = true;
            lastUsed[k] = frame;
            releaseAt[k] = note.noteType == NoteType.Hold ? note.hitTime + Offset + note.holdTime + 0.02 : t;
            Log.Add((note.hitTime, t, note.noteType));
        }
        MostDown = Math.Max(MostDown, down.Count(d => d));
    }

    // The free key used longest ago (not one let go this very frame: it would read as never released).
    private int FreeKey(bool[] released)
    {
        int best = -1;
        for (int k = 0; k < keys.Length; k++)
        {
            if (!down[k] && !released[k] && (best < 0 || lastUsed[k] < lastUsed[best]))
            {
                best = k;
            }
        }
        return best;
    }
}
