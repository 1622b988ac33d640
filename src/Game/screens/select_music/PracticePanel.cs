using System.Globalization;
using System.Numerics;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Manager;
using Persistent;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// Song selection's practice page, opened by the Practice button beside Play or its key: the chosen chart's note density
/// over its length as a seek bar, on which a press or a drag moves the nearer of the section's two ends (A and B); the
/// rate from the practice's slowest to its fastest by its step; whether the music keeps its pitch; whether the section
/// loops. Start opens the practice of the section; Back closes the page.
/// </summary>
public class PracticePanel : Behaviour
{
    public PracticePanelConfig config = new();
    public PracticeConfig practice = new();
    public Play? play;

    /// <summary>The page (shown while open), its readout, the bars of the graph, the ends and the section between them.</summary>
    public GameObject? page;
    public FocusScope? selectLayer;
    public Text? heading;
    public Text? readout;
    public RectTransform? graph;
    public Image[] bars = [];
    public RectTransform? handleA;
    public RectTransform? handleB;
    public RectTransform? section;

    /// <summary>The section (seconds of the chart), the rate, and the two toggles.</summary>
    public float From { get; private set; }
    public float Until { get; private set; }
    public float Rate { get; private set; } = 1f;
    public bool KeepPitch { get; private set; } = true;
    public bool Loop { get; private set; } = true;

    /// <summary>Seconds the chosen chart lasts (the seek bar's length).</summary>
    public float Length { get; private set; }

    public bool IsOpen => page is { activeSelf: true };

    private bool movingB;

    protected override void Update()
    {
        // The key opens the page only over song selection itself (not over a page or dialog on it).
        if (!IsOpen && selectLayer is { IsLive: true } && FocusNavigator.Current?.Top == selectLayer && Input.GetKeyDown(config.openKey))
        {
            Open();
        }
    }

    /// <summary>Opens the page on the chosen song and difficulty; a chart that cannot be read is said so and the page stays shut.</summary>
    public void Open()
    {
        var selection = MusicPackData.Instance;
        if (selection is null || page is null || selection.Songs.Count == 0)
        {
            return;
        }
        var song = selection.Songs[Math.Clamp(selection.CurrentMusicIndex, 0, selection.Songs.Count - 1)];
        var hard = selection.currentHard;
        var chartText = Resources.Load<TextAsset>(song.ChartPath(hard));
        var read = chartText is null ? null : ChartReader.ReadAll(chartText.bytes);
        if (read is not { IsValid: true, Chart: { } chart })
        {
            Debug.LogWarning($"practice: {song.Folder} {hard}: {ScreenText.Get(config.noChart)}");
            DialogLayer.current?.ShowMessage(ScreenText.Get(config.title), ScreenText.Get(config.noChart), null);
            return;
        }
        float length = 0f;
        if (Resources.Load<TextAsset>(song.MetaDataPath(hard)) is { } metaText)
        {
            try
            {
                length = MetaDataReader.Read(metaText.text).musicLength;
            }
            catch (Newtonsoft.Json.JsonException)
            {
                length = 0f;
            }
        }
        if (!(length > 0) || !float.IsFinite(length))
        {
            length = Math.Max(1f, NoteDensity.LastEnd(chart) + 2f);
        }
        Length = length;
        var density = NoteDensity.Of(chart, length, bars.Length);
        int most = Math.Max(1, density.Max());
        for (int i = 0; i < bars.Length; i++)
        {
            var rect = bars[i].rectTransform;
            rect.anchorMin = new Vector2(i / (float)bars.Length, 0f);
            rect.anchorMax = new Vector2((i + 1) / (float)bars.Length, 0.08f + (0.92f * density[i] / most));
            rect.sizeDelta = new Vector2(-2f, 0f);
            rect.anchoredPosition = Vector2.Zero;
        }
        From = 0f;
        Until = length;
        if (heading is not null)
        {
            heading.text = $"{ScreenText.Get(config.title)} — {selection.metaData?.musicName ?? song.Folder} ({hard})";
        }
        page.SetActive(true);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "practice: page open on {0} {1}, {2:0.0} s", song.Folder, hard, length));
        Show();
    }

    public void Close()
    {
        page?.SetActive(false);
    }

    /// <summary>Moves the nearer end of the section (or, while a drag goes on, the end it took) to <paramref name="fraction"/> of the bar.</summary>
    public void SeekTo(float fraction, bool startOfDrag)
    {
        float t = Math.Clamp(fraction, 0f, 1f) * Length;
        if (startOfDrag)
        {
            movingB = Math.Abs(t - Until) < Math.Abs(t - From);
        }
        float shortest = practice.shortestLoop;
        if (movingB)
        {
            Until = Math.Clamp(t, Math.Min(Length, From + shortest), Length);
        }
        else
        {
            From = Math.Clamp(t, 0f, Math.Max(0f, Until - shortest));
        }
        Show();
    }

    public void Slower() => SetRate(Rate - practice.rateStep);

    public void Faster() => SetRate(Rate + practice.rateStep);

    public void SetRate(float rate)
    {
        Rate = practice.Snap(rate);
        Show();
    }

    public void TogglePitch()
    {
        KeepPitch = !KeepPitch;
        Show();
    }

    public void ToggleLoop()
    {
        Loop = !Loop;
        Show();
    }

    /// <summary>Opens the practice of the section.</summary>
    public void StartPractice()
    {
        if (play is null)
        {
            return;
        }
        var plan = practice.Plan(From, Until, Rate, Loop, KeepPitch);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "practice: start {0:0.0}–{1:0.0} s at {2:0.00}{3}{4}", From, Until, plan.rate, Loop ? ", looped" : "", KeepPitch ? "" : ", pitch follows"));
        Close();
        play.Practice(plan);
    }

    private void Show()
    {
        float a = Length > 0 ? From / Length : 0f, b = Length > 0 ? Until / Length : 1f;
        Place(handleA, a, a);
        Place(handleB, b, b);
        Place(section, a, b);
        if (readout is not null)
        {
            readout.text = string.Format(CultureInfo.InvariantCulture, ScreenText.Get(config.readout), Clock(From), Clock(Until), Rate.ToString("0.00", CultureInfo.InvariantCulture),
                ScreenText.Get(KeepPitch ? config.pitchKept : config.pitchFollows), ScreenText.Get(Loop ? config.loopOn : config.loopOff));
        }
    }

    private static void Place(RectTransform? rect, float from, float to)
    {
        if (rect is null)
        {
            return;
        }
        rect.anchorMin = new Vector2(from, 0f);
        rect.anchorMax = new Vector2(to, 1f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(from == to ? 6f : 0f, 0f);
    }

    private static string Clock(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00.0}", (int)(seconds / 60), seconds % 60f);
}
