using Controller;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Input;
using Persistent;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// A practice of the gameplay scene (a <see cref="PlayPlan"/> with <c>practice</c> set): the play starts a lead-in
/// before the section and shows and judges only the section's notes; a pass ends a little after the section's end (or
/// its last note's); a looped section then starts again from its lead-in, any number of times, each pass judged
/// afresh; otherwise the play ends there. During the play a key marks the loop's start at the current time, another
/// its end (starting the loop at once), a third starts the pass again. The last completed pass is what the practice
/// leaves behind (<see cref="LastPass"/>, <see cref="LastPassRecord"/>).
/// </summary>
public class PracticeSession : SceneSingleton<PracticeSession>
{
    /// <summary>Passes whose accuracy is kept (<see cref="PassAccuracy"/>); later passes are counted only.</summary>
    public const int KeptPasses = 1024;

    public PracticeConfig config = new();

    /// <summary>The practice being played; null when the play is not a practice (the session then does nothing).</summary>
    public PlayPlan? plan;

    /// <summary>Passes played through.</summary>
    public int Passes { get; private set; }

    /// <summary>The score record of the last pass played through.</summary>
    public readonly Grade LastPass = new();

    /// <summary>The input of the last pass played through.</summary>
    public readonly InputRecord LastPassRecord = new();

    /// <summary>The accuracy of each pass played through, in order (the first <see cref="KeptPasses"/>).</summary>
    public readonly float[] PassAccuracy = new float[KeptPasses];

    /// <summary>Where the practice's readout is written (the play screen's mode line); none in tests without a screen.</summary>
    public Framebeat.Engine.UI.Text? readout;

    private readonly char[] buffer = new char[160];
    private (float from, float until, int passes, bool loop) shown = (float.NaN, float.NaN, -1, false);

    /// <summary>Raised when a pass has been played through, before a loop starts again (the play's score record holds the pass).</summary>
    public event Action<int>? PassCompleted;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        config = Config.Load<PracticeConfig>();
        plan = MusicPackData.Instance?.plan is { practice: true } p ? p : null;
    }

    protected override void Start()
    {
        if (plan is null || PlayLoop.Instance is not { } loop)
        {
            enabled = false;
            return;
        }
        loop.PassEnded += OnPassEnded;
    }

    protected override void OnDestroy()
    {
        if (PlayLoop.Instance is { } loop)
        {
            loop.PassEnded -= OnPassEnded;
        }
    }

    /// <summary>Chart seconds of lead-in before a section: the configured real seconds at the practice's rate.</summary>
    public double LeadIn => config.leadIn * (double)(plan?.rate ?? 1f);

    protected override void Update()
    {
        var loop = PlayLoop.Instance;
        if (plan is null || loop is null || !loop.Ready)
        {
            return;
        }
        SetEnd(loop);
        Show();
        if (StateManager.Instance is not { IsPlaying: true } || SpeckleManager.Instance is { enabled: false } && !loop.autoplay)
        {
            // Paused (the touch tracker off) or not yet started: the keys wait.
            return;
        }
        double now = ProgressManager.Instance.CurrentTime;
        if (Input.GetKeyDown(config.loopStartKey))
        {
            MarkStart((float)now);
        }
        else if (Input.GetKeyDown(config.loopEndKey))
        {
            MarkEnd((float)now);
        }
        else if (Input.GetKeyDown(config.restartKey))
        {
            RestartPass();
        }
    }

    // The pass ends a tail after the later of the section's end and its last note's end (a section open at its end: with
    // the song); without a loop the play ends there.
    private void SetEnd(PlayLoop loop)
    {
        var p = plan!;
        double songEnd = (AssetManager.Instance?.metaData?.musicLength ?? 0f) - (double)GameController.EndMargin;
        double end = float.IsPositiveInfinity(p.judgeUntil) ? songEnd : Math.Max(p.judgeUntil, loop.LastNoteEnd) + config.passTail;
        loop.passEnd = end;
        if (GameController.Instance is { } driver)
        {
            driver.endAt = p.loop ? double.PositiveInfinity : end;
        }
    }

    // "{label}  m:ss.s–m:ss.s  ×rate" and the passes of a loop; written only when it changes, without allocating.
    private void Show()
    {
        var p = plan!;
        if (readout is null || shown == (p.judgeFrom, p.judgeUntil, Passes, p.loop))
        {
            return;
        }
        shown = (p.judgeFrom, p.judgeUntil, Passes, p.loop);
        var into = buffer.AsSpan();
        int n = 0;
        Append(into, UtilityCode.Language.Instance.Get(config.label), ref n);
        Append(into, "  ", ref n);
        Clock(into, float.IsNegativeInfinity(p.judgeFrom) ? 0f : p.judgeFrom, ref n);
        Append(into, "–", ref n);
        if (float.IsPositiveInfinity(p.judgeUntil))
        {
            Append(into, "…", ref n);
        }
        else
        {
            Clock(into, p.judgeUntil, ref n);
        }
        Append(into, "  ×", ref n);
        p.rate.TryFormat(into[n..], out int w, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        if (p.loop)
        {
            Append(into, "  ", ref n);
            Passes.TryFormat(into[n..], out int c, default, System.Globalization.CultureInfo.InvariantCulture);
            n += c;
            Append(into, " ", ref n);
            Append(into, UtilityCode.Language.Instance.Get(config.passesLabel), ref n);
        }
        readout.SetText(into[..n]);
    }

    private static void Clock(Span<char> into, float seconds, ref int n)
    {
        seconds = Math.Max(0f, seconds);
        ((int)(seconds / 60)).TryFormat(into[n..], out int m, default, System.Globalization.CultureInfo.InvariantCulture);
        n += m;
        into[n++] = ':';
        (seconds % 60f).TryFormat(into[n..], out int s, "00.0", System.Globalization.CultureInfo.InvariantCulture);
        n += s;
    }

    private static void Append(Span<char> into, string part, ref int n)
    {
        int take = Math.Min(part.Length, into.Length - n);
        part.AsSpan(0, take).CopyTo(into[n..]);
        n += take;
    }

    /// <summary>Marks the loop's start at chart time <paramref name="time"/>: the next pass starts there (after its lead-in).</summary>
    public void MarkStart(float time)
    {
        var p = plan!;
        p.judgeFrom = time;
        if (p.judgeUntil <= time + config.shortestLoop)
        {
            p.judgeUntil = float.PositiveInfinity;
            p.loop = false;
        }
        p.startFrom = time - LeadIn;
        Debug.Log($"practice: loop start {time:0.000}");
    }

    /// <summary>Marks the loop's end at chart time <paramref name="time"/> and starts the loop from its lead-in at once.</summary>
    public void MarkEnd(float time)
    {
        var p = plan!;
        if (float.IsNegativeInfinity(p.judgeFrom) || time < p.judgeFrom + config.shortestLoop)
        {
            time = Math.Max(time, (float.IsNegativeInfinity(p.judgeFrom) ? 0f : p.judgeFrom) + config.shortestLoop);
        }
        if (float.IsNegativeInfinity(p.judgeFrom))
        {
            p.judgeFrom = 0f;
            p.startFrom = -LeadIn;
        }
        p.judgeUntil = time;
        p.loop = true;
        Debug.Log($"practice: loop end {time:0.000}");
        RestartPass();
    }

    /// <summary>Starts the pass again from its lead-in; the pass under way is not counted.</summary>
    public void RestartPass()
    {
        var p = plan!;
        PlayLoop.Instance?.Restart(p.startFrom, p.judgeFrom, p.judgeUntil);
        if (PlayLoop.Instance is { } loop)
        {
            SetEnd(loop);
        }
    }

    private void OnPassEnded()
    {
        var p = plan;
        var selection = MusicPackData.Instance;
        var loop = PlayLoop.Instance;
        if (p is null || selection is null || loop is null)
        {
            return;
        }
        LastPass.CopyFrom(selection.score);
        LastPassRecord.Clear();
        LastPassRecord.Reserve(loop.Record.Length);
        loop.Record.CopyTo(LastPassRecord);
        if (Passes < KeptPasses)
        {
            PassAccuracy[Passes] = selection.score.Accuracy;
        }
        Passes++;
        var g = selection.score;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "practice: pass {0} judged {1} of {2} notes (perfect {3} good {4} bad {5} miss {6}) at {7:0.00}x",
            Passes, selection.judgements.Count, g.NoteCount, g.Perfect, g.Good, g.Bad, g.Miss, p.rate));
        PassCompleted?.Invoke(Passes);
        if (p.loop)
        {
            RestartPass();
        }
    }
}
