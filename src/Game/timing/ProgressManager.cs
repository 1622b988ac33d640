using System.Collections;
using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Tasks;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The play clock: a monotonic stopwatch scaled by the play speed. Chart time is <see cref="CurrentTime"/>;
/// the music is started after a delay to line up with it, and both are paused and resumed together.
/// </summary>
public class ProgressManager : SceneSingleton<ProgressManager>
{
    public readonly ClockStopwatch musicPlayerTime = new();
    public double dspStartPlayMusic;
    public double offset;
    public double skipTime;
    public float playSpeed = 1f;

    /// <summary>Chart time in seconds: skipTime + playSpeed × elapsed whole milliseconds / 1000.</summary>
    public double CurrentTime => skipTime + (double)(playSpeed * (float)musicPlayerTime.ElapsedMilliseconds) / 1000.0;

    /// <summary>
    /// Starts the clock one frame from now and the music <paramref name="offset"/> seconds of the clock later (a
    /// negative offset starts the music with the clock, the clock running from that far before chart time 0).
    /// </summary>
    public void StartPlay(double offset)
    {
        this.offset = offset;
        double d = AudioSettings.dspTime;
        dspStartPlayMusic = d + offset;
        DelayPlayMusicAsync((float)offset);
    }

    /// <summary>The delay of the requested start, and the frame it was requested in (−1: none yet).</summary>
    private float requestedDelay;
    private int requestFrame = -1;
    private bool preparedWaiting;
    private double waitSeconds;
    private WaitUntil? startRequested;
    private WaitUntil? delayRun;
    private IEnumerator? preparedRun;

    /// <summary>
    /// The start frame task is made and started with the scene, waiting for the start of play: starting it then would
    /// allocate its task in the frame the clock starts.
    /// </summary>
    protected override void Start()
    {
        startRequested = new WaitUntil(() => requestFrame >= 0);
        delayRun = new WaitUntil(() => musicPlayerTime.Elapsed >= waitSeconds);
        preparedRun = RunDelayedPlay();
        preparedWaiting = true;
        StartCoroutine(PreparedStart());
    }

    /// <summary>Runs the delayed start without waiting for it; a failure ends only that task.</summary>
    public void DelayPlayMusicAsync(float delayed)
    {
        if (preparedWaiting)
        {
            preparedWaiting = false;
            requestedDelay = delayed;
            requestFrame = Time.frameCount;
            return;
        }
        StartCoroutine(DelayedPlay(delayed));
    }

    /// <summary>The start frame task made with the scene: once the start is requested it runs as one started then would, a frame later.</summary>
    private IEnumerator PreparedStart()
    {
        yield return startRequested;
        if (Time.frameCount == requestFrame)
        {
            yield return null;
        }
        var run = preparedRun!;
        while (run.MoveNext())
        {
            yield return run.Current;
        }
    }

    /// <summary>
    /// The start frame task: wait a frame, start the stopwatch, wait until the clock has run the delay (a pause holds
    /// that wait too), then rewind and unmute the music at the position the clock has reached, so that the frame the
    /// wait ended in is not heard as a late start.
    /// </summary>
    public IEnumerator DelayedPlay(float delayed)
    {
        yield return null;
        requestedDelay = delayed;
        var run = RunDelayedPlay();
        while (run.MoveNext())
        {
            yield return run.Current;
        }
    }

    /// <summary>The start frame task after its first frame, for the delay requested.</summary>
    private IEnumerator RunDelayedPlay()
    {
        float delayed = requestedDelay;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "ProgressManager:dspTime:{0};offset:{1};dspStartPlayMusic:{2}", AudioSettings.dspTime, offset, dspStartPlayMusic));
        double wait = Math.Max(0.0, delayed);
        if (delayed < 0)
        {
            // The music must be heard before the clock reaches 0: the clock starts that far before 0 instead.
            skipTime += (double)delayed * playSpeed;
        }
        musicPlayerTime.Start();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "musicPlayerTime:{0};delayed:{1};", CurrentTime, delayed));
        if (wait > 0)
        {
            waitSeconds = wait;
            yield return delayRun ??= new WaitUntil(() => musicPlayerTime.Elapsed >= waitSeconds);
        }
        if (AssetManager.Instance?.musicPlayer is { } music)
        {
            // The song runs at the play speed: the real time since it was due, in song seconds.
            music.Play((float)((musicPlayerTime.Elapsed - wait) * playSpeed));
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "musicPlayerTime:{0};delayed:{1};", CurrentTime, delayed));
    }

    public void PausePlay() => StopMusic();

    /// <summary>Stops the stopwatch (keeping its time), then pauses the music.</summary>
    public void StopMusic()
    {
        musicPlayerTime.Stop();
        AssetManager.Instance?.musicPlayer?.Pause();
    }

    /// <summary>Unpauses the music, then runs the stopwatch on.</summary>
    public void ContinuePlay()
    {
        AssetManager.Instance?.musicPlayer?.UnPause();
        musicPlayerTime.Start();
    }

    /// <summary>Jumps the clock (and the music by the same amount) to <paramref name="time"/>.</summary>
    public void SetTime(double time)
    {
        double delta = time - CurrentTime;
        var music = AssetManager.Instance?.musicPlayer;
        if (music is not null)
        {
            music.Time += (float)delta;
        }
        skipTime += delta;
    }

    /// <summary>Shifts the clock and the music by <paramref name="time"/> seconds.</summary>
    public void OffsetTime(double time)
    {
        var music = AssetManager.Instance?.musicPlayer;
        if (music is not null)
        {
            music.Time += (float)time;
        }
        skipTime += time;
    }

    public void ResetTime()
    {
        skipTime = 0;
        musicPlayerTime.Reset();
    }

    public void RestartTime()
    {
        skipTime = 0;
        musicPlayerTime.Restart();
    }
}
