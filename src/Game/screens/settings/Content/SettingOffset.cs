using Scenes.PublicScripts;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings.Content;

/// <summary>
/// The offset calibration. Its row's button opens a page; "开始" plays a steady click through the engine's mixer,
/// scheduled on the mixer's clock (the clock a play's music runs on): a count-in, then the measured beats. Each tap
/// (a touch, the mouse, or a key other than Esc) is read on that clock in the frame it is seen and counted for the
/// click heard nearest to it. Then the page shows the median and the spread of the taps against the clicks, the
/// output latency the device reports (which a play already makes up for), and the offset that makes a play judge
/// such taps on time; "应用" sets it as "offset", "取消" leaves everything as it was.
/// </summary>
public class SettingOffset : ContentBase
{
    public enum Phase
    {
        Closed,
        Ready,
        Measuring,
        Done,
    }

    public CalibrationConfig config = new();

    /// <summary>The milliseconds range of the offset control; a proposal is kept inside it.</summary>
    public float minimumMilliseconds = -500f;
    public float maximumMilliseconds = 500f;

    public SettingsPage? page;
    public AudioSource? clickPlayer;
    public Text? status;
    public Text? detail;
    public Text? device;
    public Image[] dots = [];
    public Button? startButton;
    public Button? applyButton;
    public Button? cancelButton;
    public Text? startLabel;

    /// <summary>The offset control, shown again when a result is applied.</summary>
    public Offset? offsetControl;

    public Color dotOff = new(1f, 1f, 1f, 0.18f);
    public Color dotOn = new(0.31f, 0.76f, 0.97f, 1f);
    public Color warning = new(1f, 0.72f, 0.45f, 1f);
    public Color ink = Color.white;

    private AudioClip? track;

    public Phase State { get; private set; } = Phase.Closed;

    /// <summary>The run in progress or just finished.</summary>
    public OffsetCalibration? Run { get; private set; }

    /// <summary>The last result shown.</summary>
    public CalibrationResult? Result { get; private set; }

    protected override void Start()
    {
        thisButton?.onClick.AddListener(Open);
        startButton?.onClick.AddListener(Begin);
        applyButton?.onClick.AddListener(Apply);
        cancelButton?.onClick.AddListener(Cancel);
        if (page is not null)
        {
            page.onClosed += OnPageClosed;
        }
    }

    protected override void OnDestroy()
    {
        thisButton?.onClick.RemoveListener(Open);
        startButton?.onClick.RemoveListener(Begin);
        applyButton?.onClick.RemoveListener(Apply);
        cancelButton?.onClick.RemoveListener(Cancel);
        if (page is not null)
        {
            page.onClosed -= OnPageClosed;
        }
    }

    /// <summary>Opens the page, ready to start.</summary>
    public void Open()
    {
        page?.Show();
        State = Phase.Ready;
        Run = null;
        Result = null;
        Say(config.instruction, ink);
        ShowDetail("");
        ShowDevice();
        LightDots(0);
        ShowButtons(start: config.start, apply: false);
    }

    /// <summary>Schedules the click track and starts taking taps.</summary>
    public void Begin()
    {
        if (clickPlayer is null)
        {
            return;
        }
        track ??= ClickTrack(config);
        clickPlayer.Stop();
        clickPlayer.clip = track;
        clickPlayer.volume = Settings.uiSoundVolume;
        double now = AudioSettings.dspTime;
        double first = now + config.leadIn;
        double latency = AudioSettings.outputLatency;
        Run = new OffsetCalibration(first, config.beatInterval, config.countInBeats, config.measuredBeats, latency);
        clickPlayer.PlayScheduled(first);
        // The title music would cover the clicks.
        Persistent.TitleBGM.Instance?.Duck(true);
        Result = null;
        State = Phase.Measuring;
        LightDots(0);
        Say(ScreenText.Format("settings.calibration.listen", config.countInBeats), ink);
        ShowDetail(Settings.uiSoundVolume <= 0f ? "settings.calibration.silent" : "");
        ShowButtons(start: null, apply: false);
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "calibration: clicks from dsp {0:0.000000} every {1} s, {2} + {3} beats; latency {4:0.0} ms; now dsp {5:0.000000} mono {6} frequency {7}",
            first, config.beatInterval, config.countInBeats, config.measuredBeats, latency * 1000, now, Stopwatch.GetTimestamp(), Stopwatch.Frequency));
    }

    protected override void Update()
    {
        if (State != Phase.Measuring || Run is not { } run)
        {
            return;
        }
        double now = AudioSettings.dspTime;
        bool tapped = false;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !OverButton(touch.position))
            {
                tapped = true;
            }
        }
        if (AnyTapKey())
        {
            tapped = true;
        }
        if (tapped && run.AddTap(now))
        {
            LightDots(run.TapCount);
            Say(ScreenText.Format("settings.calibration.recorded", run.TapCount, run.MeasuredBeats), ink);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "calibration: tap {0} at dsp {1:0.000000} mono {2}", run.TapCount, now, Stopwatch.GetTimestamp()));
        }
        if (now > run.End)
        {
            Finish(run);
        }
    }

    private void Finish(OffsetCalibration run)
    {
        var result = run.Result(config.minimumTaps, config.outlierFloor);
        float lo = minimumMilliseconds / 1000f, hi = maximumMilliseconds / 1000f;
        bool clamped = result.ProposedOffset < lo || result.ProposedOffset > hi;
        result = result with { ProposedOffset = Math.Clamp(result.ProposedOffset, lo, hi) };
        Result = result;
        State = Phase.Done;
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "calibration: taps {0} kept {1} median {2:0.0} ms spread {3:0.0} ms latency {4:0.0} ms proposed {5} ms{6}",
            result.Taps, result.Kept, result.Median * 1000, result.Spread * 1000, result.Latency * 1000,
            StepContent.Milliseconds(result.ProposedOffset), result.Ok ? "" : " (too few taps)"));
        if (!result.Ok)
        {
            Say(ScreenText.Format("settings.calibration.tooFew", result.Kept, run.MeasuredBeats), warning);
            ShowDetail("settings.calibration.tooFewDetail");
            ShowButtons(start: config.again, apply: false);
            return;
        }
        int median = (int)Math.Round(result.Median * 1000, MidpointRounding.AwayFromZero);
        Say(ScreenText.Format("settings.calibration.proposed", StepContent.Label(StepContent.Milliseconds(result.ProposedOffset))), ink);
        ShowDetail(ScreenText.Format("settings.calibration.result",
            ScreenText.Get(median >= 0 ? "settings.calibration.after" : "settings.calibration.before"), Math.Abs(median), result.Spread * 1000, result.Taps, result.Kept,
            ScreenText.Get(result.ProposedOffset < 0 ? "settings.calibration.sooner" : "settings.calibration.later"), Math.Abs(StepContent.Milliseconds(result.ProposedOffset)),
            StepContent.Label(StepContent.Milliseconds(Settings.offset)), clamped ? ScreenText.Get("settings.calibration.clamped") : ""));
        ShowButtons(start: config.again, apply: true);
    }

    /// <summary>Sets the proposed offset, shows it on the offset control, writes the archive and closes the page.</summary>
    public void Apply()
    {
        if (State != Phase.Done || Result is not { Ok: true } result)
        {
            return;
        }
        Settings.offset = result.ProposedOffset;
        NotifyChanged();
        offsetControl?.UpdateValue2UI();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "calibration: offset set to {0} s", result.ProposedOffset));
        UIManager.Instance?.KeepChanges();
        page?.Close();
    }

    /// <summary>Stops the clicks and closes the page; the settings stay as they were.</summary>
    public void Cancel() => page?.Close();

    private void OnPageClosed()
    {
        clickPlayer?.Stop();
        if (State != Phase.Closed && Run is not null)
        {
            Persistent.TitleBGM.Instance?.Duck(false);
        }
        State = Phase.Closed;
    }

    private bool OverButton(System.Numerics.Vector2 position) =>
        cancelButton is not null && RectTransformUtility.RectangleContainsScreenPoint((RectTransform)cancelButton.transform, position);

    private static readonly Key[] TapKeys = [.. Enum.GetValues<Key>().Where(static k => k is not Key.Escape and not Key.F11)];

    private static bool AnyTapKey()
    {
        foreach (var key in TapKeys)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

    private void Say(string text, Color color)
    {
        if (status is not null)
        {
            ScreenText.Set(status, text);
            status.color = color;
        }
    }

    private void ShowDetail(string text)
    {
        if (detail is not null)
        {
            ScreenText.Set(detail, text);
        }
    }

    private void ShowDevice()
    {
        if (device is not null)
        {
            device.text = DeviceLine(AudioSettings.Device);
        }
    }

    /// <summary>The output latency the device reports, with what it is made of when the device works in blocks.</summary>
    public static string DeviceLine(Framebeat.Engine.Audio.Devices.IAudioDevice? output)
    {
        if (output is null)
        {
            return ScreenText.Get("settings.calibration.noDevice");
        }
        double ms = output.OutputLatency * 1000;
        if (output.QueuedBlocks > 0 && output.BlockFrames > 0)
        {
            return ScreenText.Format("settings.calibration.deviceBlocks", ms, output.QueuedBlocks, output.BlockFrames, AudioSettings.outputSampleRate);
        }
        return ScreenText.Format("settings.calibration.device", ms, output.Name);
    }

    private void LightDots(int count)
    {
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].color = i < count ? dotOn : dotOff;
        }
    }

    private void ShowButtons(string? start, bool apply)
    {
        if (startButton is not null)
        {
            startButton.gameObject.SetActive(start is not null);
            if (startLabel is not null && start is not null)
            {
                ScreenText.Set(startLabel, start);
            }
        }
        applyButton?.gameObject.SetActive(apply);
    }

    /// <summary>
    /// The click track: one mono clip with a short, sharply starting click at every beat (the count-in higher), so the
    /// whole sequence is placed on the mixer's clock by one scheduled start, sample-accurately.
    /// </summary>
    public static AudioClip ClickTrack(CalibrationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        const int Rate = AudioMixer.SampleRate;
        int beats = config.countInBeats + config.measuredBeats;
        int clickFrames = Math.Max(1, (int)(config.clickSeconds * Rate));
        int total = (int)Math.Round((beats - 1) * config.beatInterval * Rate) + clickFrames;
        var samples = new float[total];
        for (int beat = 0; beat < beats; beat++)
        {
            int start = (int)Math.Round(beat * config.beatInterval * Rate);
            float frequency = beat < config.countInBeats ? config.accentFrequency : config.clickFrequency;
            for (int i = 0; i < clickFrames && start + i < total; i++)
            {
                float t = i / (float)Rate;
                float envelope = MathF.Min(1f, i / 8f) * MathF.Exp(-t / (config.clickSeconds * 0.3f));
                samples[start + i] = 0.8f * envelope * MathF.Sin(2f * MathF.PI * frequency * t);
            }
        }
        return AudioClip.Create("calibration clicks", samples, 1, Rate);
    }
}
