using System.Globalization;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The play screen's interface holder: song name, level and its colour, combo, score and accuracy, and the
/// screen's entrance and exit (the bool parameters "Entrance" and "ComingOut"). The exit ends by loading
/// the results (<see cref="Scenes.Gameplay.AnimCallEvents.LoadEnd"/>), exactly once.
/// </summary>
public class UIManager : ScreenController<UIManager>
{
    /// <summary>Length of the exit animation in seconds, from the "Gameplay" configuration.</summary>
    public float comingOutTime = 1f;

    public Text? musicName;
    public Text? level;
    public Text? combo;
    public Text? score;
    public Text? accuracy;

    /// <summary>The mark shown while autoplay plays the chart.</summary>
    public Text? autoMark;
    public string autoLabel = "play.auto";

    /// <summary>The level's frame, tinted with the difficulty's colour.</summary>
    public Image? levelEdge;
    public GameObject? pauseCanvas;
    public Image? background;

    /// <summary>The texts last shown (also when no label is attached).</summary>
    public string MusicNameText { get; private set; } = "";

    public string LevelText { get; private set; } = "";

    /// <summary>The autoplay mark as shown: the label under autoplay, else empty.</summary>
    public string AutoText { get; private set; } = "";

    /// <summary>The combo, score and accuracy last shown, as strings (made when read; the labels take the characters).</summary>
    public string ComboText => comboText.ToString();

    public string ScoreText => scoreText.ToString();

    public string AccuracyText => accuracyText.ToString();

    public Color LevelColor { get; private set; } = Color.white;


    /// <summary>Raised whenever a text or colour of the display changes, so the drawn labels can follow.</summary>
    public event Action<UIManager> onDisplayChanged = static _ => { };

    /// <summary>Raised once at the end of the exit animation (the clip event that loads the results).</summary>
    public event Action onComingOutFinished = static () => { };

    private float comingOutStarted = -1f;
    private bool comingOutDone;
    private readonly ScoreRefreshHandler refresh;

    public UIManager() => refresh = (_, c, s, a) => ChangeComboAndScoreText(c, s, a);

    protected override void OnAwake()
    {
        if (ReferenceEquals(Instance, this))
        {
            Grade.Refreshed += refresh;
        }
    }

    protected override void Start() => PlayEntrance();

    protected override void OnDestroy() => Grade.Refreshed -= refresh;

    public override void PlayComingOut()
    {
        base.PlayComingOut();
        if (comingOutStarted < 0)
        {
            comingOutStarted = Time.time;
        }
    }

    /// <summary>Song name, level text and the level frame's colour.</summary>
    public void SetSong(string name, string levelText, Color colour)
    {
        MusicNameText = name ?? "";
        LevelText = levelText ?? "";
        LevelColor = colour;
        if (musicName is not null)
        {
            musicName.text = MusicNameText;
        }
        if (level is not null)
        {
            level.text = LevelText;
        }
        if (levelEdge is not null)
        {
            levelEdge.color = colour;
        }
        onDisplayChanged(this);
    }

    /// <summary>Shows or hides the autoplay mark.</summary>
    public void SetAutoPlay(bool autoPlay)
    {
        AutoText = autoPlay ? UtilityCode.Language.Instance.Get(autoLabel) : "";
        if (autoMark is not null)
        {
            autoMark.text = AutoText;
        }
        onDisplayChanged(this);
    }

    private bool displayDirty;
    private float shownAccuracy = float.NaN;
    private int pendingCombo;
    private float pendingScore;
    private float pendingAccuracy;
    private readonly DisplayText comboText = new("");
    private readonly DisplayText scoreText = new("0000000");
    private readonly DisplayText accuracyText = new("");

    /// <summary>
    /// Combo "{0}", score truncated "{0:D7}", accuracy "{0:P2}". Several judgements in one frame are shown
    /// together: the texts are formatted once, at the end of the frame, from the latest values.
    /// </summary>
    public void ChangeComboAndScoreText(int rawCombo, float rawScore, float rawAccuracy)
    {
        pendingCombo = rawCombo;
        pendingScore = rawScore;
        pendingAccuracy = rawAccuracy;
        displayDirty = true;
    }

    /// <summary>
    /// Formats and shows the latest combo, score and accuracy now. The numbers are formatted into buffers the
    /// display keeps and handed to the labels as characters, so a judgement allocates nothing.
    /// </summary>
    public void RefreshDisplay()
    {
        displayDirty = false;
        var culture = CultureInfo.CurrentCulture;
        comboText.Format(pendingCombo, "D", culture);
        scoreText.Format((int)pendingScore, "D7", culture);
        if (!pendingAccuracy.Equals(shownAccuracy))
        {
            shownAccuracy = pendingAccuracy;
            accuracyText.Format(pendingAccuracy, "P2", culture);
        }
        combo?.SetText(comboText.Chars);
        score?.SetText(scoreText.Chars);
        accuracy?.SetText(accuracyText.Chars);
        onDisplayChanged(this);
    }

    /// <summary>
    /// Lays the combo, score and accuracy labels out once with the longest texts a play of <paramref name="noteCount"/>
    /// notes can show (every digit of the largest combo, a full score, 100 %), then with what they show now: their layout
    /// buffers grow here, before the play, not in the frame a combo first reaches ten or a hundred.
    /// </summary>
    public void PrepareDisplay(int noteCount)
    {
        var culture = CultureInfo.CurrentCulture;
        int digits = Math.Max(1, Math.Max(0, noteCount).ToString(culture).Length);
        Prepare(combo, comboText.Chars, "0123456789".PadRight(digits, '8')[..digits]);
        Prepare(score, scoreText.Chars, 1_000_000.ToString("D7", culture));
        Prepare(accuracy, accuracyText.Chars, 1f.ToString("P2", culture));
        Scenes.Gameplay.DrawOnce.Text(combo, Digits);
        Scenes.Gameplay.DrawOnce.Text(score, Digits);
        Scenes.Gameplay.DrawOnce.Text(accuracy, AccuracyCharacters);
    }

    /// <summary>The characters the combo and score show.</summary>
    public const string Digits = "0123456789";

    /// <summary>The characters the accuracy shows.</summary>
    public static string AccuracyCharacters => Digits + 1f.ToString("P2", CultureInfo.CurrentCulture);

    private static void Prepare(Text? label, ReadOnlySpan<char> shown, string longest)
    {
        if (label is null)
        {
            return;
        }
        label.SetText(longest);
        label.Rebuild();
        label.SetText(shown);
        label.Rebuild();
    }

    /// <summary>Characters of one number as last formatted, with the string made only when asked for.</summary>
    private sealed class DisplayText(string initial)
    {
        private char[] buffer = initial.PadRight(16).ToCharArray();
        private int length = initial.Length;
        private string? shown = initial;

        public ReadOnlySpan<char> Chars => buffer.AsSpan(0, length);

        public void Format<T>(T value, string format, CultureInfo culture) where T : ISpanFormattable
        {
            Span<char> formatted = stackalloc char[64];
            if (!value.TryFormat(formatted, out int written, format, culture))
            {
                // Longer than any number this display shows; keep the plain formatting.
                Set(value.ToString(format, culture));
                return;
            }
            Set(formatted[..written]);
        }

        private void Set(ReadOnlySpan<char> value)
        {
            if (value.SequenceEqual(Chars))
            {
                return;
            }
            if (buffer.Length < value.Length)
            {
                buffer = new char[Math.Max(value.Length, buffer.Length * 2)];
            }
            value.CopyTo(buffer);
            length = value.Length;
            shown = null;
        }

        public override string ToString() => shown ??= new string(buffer, 0, length);
    }

    protected override void LateUpdate()
    {
        if (displayDirty)
        {
            RefreshDisplay();
        }
    }

    protected override void Update()
    {
        if (comingOutStarted >= 0 && !comingOutDone && Time.time - comingOutStarted >= comingOutTime)
        {
            comingOutDone = true;
            onComingOutFinished();
        }
    }
}
