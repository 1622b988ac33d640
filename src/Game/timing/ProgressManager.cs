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
/// The clock is read once at the start of every frame, before any update: within a frame every part of the play sees
/// the same chart time (the play loop steps it through the times of the frame's touches and notes, see
/// <see cref="PlayLoop"/>), so what a frame does depends on the clock's times only, not on the order the parts run in.
/// </summary>
public class ProgressManager : SceneSingleton<ProgressManager>
{
    /// <summary>Chart times are whole microseconds: a play's input record keeps them exactly.</summary>
    public const double TicksPerSecond = 1_000_000.0;

    public readonly ClockStopwatch musicPlayerTime = new();
    public double dspStartPlayMusic;
    public double offset;
    public double skipTime;
    public float playSpeed = 1f;

    /// <summary>Chart time at which the song's first sample is heard (set when the clock starts).</summary>
    public double musicZero;

    private double stepTime;
    private int stepFrame = -1;
    private bool musicWaiting;
    private Action<EngineRuntime>? sampler;

    /// <summary>
    /// The stopwatch's chart time now: skipTime + playSpeed × elapsed whole milliseconds / 1000, in whole microseconds.
    /// </summary>
    public double ClockTime => Quantize(skipTime + (double)(playSpeed * (float)musicPlayerTime.ElapsedMilliseconds) / 1000.0);

    /// <summary>
    /// Chart time in seconds: inside a frame the time the frame was given (read from the stopwatch at its start, or the
    /// time of the step the play loop is taking); outside frames the stopwatch's <see cref="ClockTime"/>.
    /// </summary>
    public double CurrentTime => holding > 0 || (stepFrame == Time.frameCount && EngineRuntime.Current.InFrame) ? stepTime : ClockTime;

    private int holding;

    /// <summary>
    /// While held (calls nest), <see cref="CurrentTime"/> is the time last given to <see cref="Step"/> also outside a
    /// frame: the play loop holds it while it steps the play through times of its own.
    /// </summary>
    public void Hold(bool hold)
    {
        if (hold)
        {
            if (holding++ == 0 && !(stepFrame == Time.frameCount && EngineRuntime.Current.InFrame))
            {
                stepTime = ClockTime;
            }
        }
        else if (holding > 0)
        {
            holding--;
        }
    }

    /// <summary>A chart time rounded to whole microseconds.</summary>
    public static double Quantize(double seconds) => Math.Round(seconds * TicksPerSecond) / TicksPerSecond;

    /// <summary>A chart time as whole microseconds.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    /// <summary>Whole microseconds as a chart time (exactly the value <see cref="Quantize"/> gives).</summary>
    public static double FromTicks(long ticks) => ticks / TicksPerSecond;

    /// <summary>Makes <paramref name="time"/> the chart time of the rest of this frame (the play loop's steps).</summary>
    public void Step(double time)
    {
        stepTime = time;
        stepFrame = Time.frameCount;
    }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        sampler = _ => Sample();
        EngineRuntime.Current.AddSystem(FramePhase.EarlyUpdate, sampler);
    }

    protected override void OnDestroy()
    {
        if (sampler is not null)
        {
            EngineRuntime.Current.RemoveSystem(FramePhase.EarlyUpdate, sampler);
            sampler = null;
        }
    }

    // The frame's chart time, read once before any update; music waiting for a jump's start point starts here.
    private void Sample()
    {
        Step(ClockTime);
        if (musicWaiting && musicPlayerTime.IsRunning && stepTime >= musicZero)
        {
            musicWaiting = false;
            StartMusicAt(stepTime);
        }
    }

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

    /// <summary>
    /// The start frame task after its first frame, for the delay requested. The clock starts where it stands (0, or
    /// the start point a practice set); the song's first sample is due at chart time delay × speed. A negative delay on a
    /// play from 0 starts the clock that much before 0, so the song's beginning is heard; a start point past the song's
    /// beginning starts the song at once at that point.
    /// </summary>
    private IEnumerator RunDelayedPlay()
    {
        float delayed = requestedDelay;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "ProgressManager:dspTime:{0};offset:{1};dspStartPlayMusic:{2}", AudioSettings.dspTime, offset, dspStartPlayMusic));
        double start = skipTime;
        musicZero = (double)delayed * playSpeed;
        double wait = start == 0 ? Math.Max(0.0, delayed) : Math.Max(0.0, (musicZero - start) / playSpeed);
        if (delayed < 0 && start == 0)
        {
            // The music must be heard before the clock reaches 0: the clock starts that far before 0 instead.
            skipTime += musicZero;
            start = skipTime;
        }
        musicPlayerTime.Start();
        HasStarted = true;
        Resample();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "musicPlayerTime:{0};delayed:{1};", CurrentTime, delayed));
        if (wait > 0)
        {
            waitSeconds = wait;
            yield return delayRun ??= new WaitUntil(() => musicPlayerTime.Elapsed >= waitSeconds);
        }
        if (AssetManager.Instance?.musicPlayer is { } music)
        {
            // The song runs at the play speed: the real time since it was due, in song seconds.
            music.Play((float)(start + musicPlayerTime.Elapsed * playSpeed - musicZero));
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "musicPlayerTime:{0};delayed:{1};", CurrentTime, delayed));
    }

    /// <summary>True once the start of play has started the stopwatch.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>
    /// Moves the play to chart time <paramref name="time"/>: the clock (also before the play has started: it then starts
    /// there) and the music, which plays from the matching point, or waits silent for the clock to reach its beginning.
    /// Used to start a play part-way, to restart a loop and to seek.
    /// </summary>
    public void JumpTo(double time)
    {
        double elapsed = (double)(playSpeed * (float)musicPlayerTime.ElapsedMilliseconds) / 1000.0;
        skipTime = time - elapsed;
        Resample();
        if (!HasStarted)
        {
            return;
        }
        var music = AssetManager.Instance?.musicPlayer;
        double position = ClockTime - musicZero;
        if (position >= 0)
        {
            musicWaiting = false;
            music?.Play((float)position);
        }
        else
        {
            musicWaiting = true;
            if (music is not null)
            {
                music.Time = 0;
                music.musicPlayer.volume = 0f;
            }
        }
    }

    /// <summary>
    /// Changes the clock's rate to <paramref name="rate"/> (chart seconds per real second) from now on, the chart time
    /// going on from where it stands, and the music's rate with it (watching a replay faster or slower).
    /// </summary>
    public void SetRate(float rate)
    {
        if (!(rate > 0))
        {
            return;
        }
        double now = ClockTime;
        playSpeed = rate;
        skipTime = now - (double)(rate * (float)musicPlayerTime.ElapsedMilliseconds) / 1000.0;
        Resample();
        if (AssetManager.Instance?.musicPlayer is { } music)
        {
            music.Pitch = rate;
        }
    }

    // Within a frame: the clock was moved, the rest of the frame runs at its new time.
    private void Resample()
    {
        if (holding > 0 || (stepFrame == Time.frameCount && EngineRuntime.Current.InFrame))
        {
            stepTime = ClockTime;
        }
    }

    private void StartMusicAt(double chartTime) => AssetManager.Instance?.musicPlayer?.Play((float)(chartTime - musicZero));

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
