using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Manager;
using Persistent;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Gameplay;

/// <summary>
/// The controls of a replay: a key pauses and goes on, two keys seek back and forward by a step (back by playing the
/// replay again from its start up to the new time, <see cref="PlayLoop.SeekTo"/>), two change the speed from 0.25× to
/// 2×; the readout shows the speed, the time and the length, and whether the replay is paused. The keyboard's fingers
/// are off while a replay is watched. Off in a play.
/// </summary>
public class ReplayViewer : Behaviour
{
    public ReplayConfig config = new();
    public Text? readout;

    private readonly char[] buffer = new char[192];
    private int shownSecond = -1;
    private float shownSpeed = -1;
    private bool shownPaused;

    /// <summary>True while the replay's clock stands.</summary>
    public bool Paused => ProgressManager.Instance is { } p && p.HasStarted && !p.musicPlayerTime.IsRunning;

    protected override void Start()
    {
        if (PlayLoop.Instance?.Watching is null)
        {
            enabled = false;
            return;
        }
        if (KeyFingerManager.Instance is { } keys)
        {
            keys.enabled = false;
        }
    }

    protected override void Update()
    {
        var loop = PlayLoop.Instance;
        if (loop is null || StateManager.Instance is not { IsStart: true })
        {
            Show();
            return;
        }
        if (UIManager.Instance?.pauseCanvas is { activeSelf: true })
        {
            // The pause screen has the keys.
            return;
        }
        double now = ProgressManager.Instance.CurrentTime;
        if (Input.GetKeyDown(config.pauseKey))
        {
            TogglePause();
        }
        else if (Input.GetKeyDown(config.backKey))
        {
            SeekTo(now - config.seekStep * loop.playRate);
        }
        else if (Input.GetKeyDown(config.forwardKey))
        {
            SeekTo(now + config.seekStep * loop.playRate);
        }
        else if (Input.GetKeyDown(config.slowerKey))
        {
            SetSpeed(loop.watchSpeed - config.speedStep);
        }
        else if (Input.GetKeyDown(config.fasterKey))
        {
            SetSpeed(loop.watchSpeed + config.speedStep);
        }
        Show();
    }

    /// <summary>Pauses the replay, or goes on with it.</summary>
    public void TogglePause()
    {
        var progress = ProgressManager.Instance;
        if (Paused)
        {
            progress.ContinuePlay();
        }
        else
        {
            progress.StopMusic();
        }
        Debug.Log(Paused ? "replay: paused" : "replay: playing");
    }

    /// <summary>Moves the replay to chart time <paramref name="time"/> (within the replay's start and the chart's end).</summary>
    public void SeekTo(double time)
    {
        var loop = PlayLoop.Instance;
        var plan = MusicPackData.Instance?.plan;
        double start = plan?.startFrom ?? 0;
        double end = (AssetManager.Instance?.metaData?.musicLength ?? 0f) - Controller.GameController.EndMargin - 0.01;
        time = Math.Clamp(time, start, Math.Max(start, end));
        loop.SeekTo(time, start);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "replay: at {0:0.000}", time));
    }

    /// <summary>Watches the replay at <paramref name="speed"/> (0.25 to 2) times the recorded play's rate.</summary>
    public void SetSpeed(float speed)
    {
        var loop = PlayLoop.Instance;
        loop.watchSpeed = Math.Clamp(MathF.Round(speed * 100f) / 100f, PlayLoop.MinWatchSpeed, PlayLoop.MaxWatchSpeed);
        ProgressManager.Instance.SetRate(loop.ClockRate);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "replay: speed {0:0.00}", loop.watchSpeed));
    }

    // "{label} ×{speed}  {m:ss} / {m:ss}" and the paused mark; written only when it changes, without allocating.
    private void Show()
    {
        if (readout is null || PlayLoop.Instance is not { } loop)
        {
            return;
        }
        int second = (int)Math.Floor(Math.Max(0, ProgressManager.Instance?.CurrentTime ?? 0));
        bool paused = Paused;
        if (second == shownSecond && loop.watchSpeed == shownSpeed && paused == shownPaused)
        {
            return;
        }
        shownSecond = second;
        shownSpeed = loop.watchSpeed;
        shownPaused = paused;
        int length = (int)Math.Floor(AssetManager.Instance?.metaData?.musicLength ?? 0f);
        var into = buffer.AsSpan();
        int n = 0;
        Append(into, Scenes.PublicScripts.ScreenText.Get(config.label), ref n);
        Append(into, "  ×", ref n);
        loop.watchSpeed.TryFormat(into[n..], out int w, "0.00", CultureInfo.InvariantCulture);
        n += w;
        Append(into, "  ", ref n);
        Clock(into, second, ref n);
        Append(into, " / ", ref n);
        Clock(into, length, ref n);
        if (paused)
        {
            Append(into, "  ", ref n);
            Append(into, config.pausedMark, ref n);
        }
        readout.SetText(into[..n]);
    }

    private static void Clock(Span<char> into, int seconds, ref int n)
    {
        (seconds / 60).TryFormat(into[n..], out int m, default, CultureInfo.InvariantCulture);
        n += m;
        into[n++] = ':';
        (seconds % 60).TryFormat(into[n..], out int s, "00", CultureInfo.InvariantCulture);
        n += s;
    }

    private static void Append(Span<char> into, string part, ref int n)
    {
        int take = Math.Min(part.Length, into.Length - n);
        part.AsSpan(0, take).CopyTo(into[n..]);
        n += take;
    }
}
