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
public class UIManager : SceneSingleton<UIManager>
{
    /// <summary>Length of the exit animation in seconds, from the "Gameplay" configuration.</summary>
    public float comingOutTime = 1f;

    public Text? musicName;
    public Text? level;
    public Text? combo;
    public Text? score;
    public Text? accuracy;

    /// <summary>The level's frame, tinted with the difficulty's colour.</summary>
    public Image? levelEdge;
    public GameObject? pauseCanvas;
    public Image? background;

    /// <summary>The texts last shown (also when no label is attached).</summary>
    public string MusicNameText { get; private set; } = "";

    public string LevelText { get; private set; } = "";

    public string ComboText { get; private set; } = "";

    public string ScoreText { get; private set; } = "0000000";

    public string AccuracyText { get; private set; } = "";

    public Color LevelColor { get; private set; } = Color.white;

    /// <summary>The animation parameters.</summary>
    public bool Entrance { get; private set; }

    public bool ComingOut { get; private set; }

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

    public void PlayEntrance()
    {
        Entrance = true;
        ComingOut = false;
    }

    public void PlayComingOut()
    {
        Entrance = false;
        ComingOut = true;
        if (comingOutStarted < 0)
        {
            comingOutStarted = Time.time;
        }
    }

    public void ResetState()
    {
        Entrance = false;
        ComingOut = false;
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

    private bool displayDirty;
    private string[] comboTexts = [];
    private float shownAccuracy = float.NaN;
    private int pendingCombo;
    private float pendingScore;
    private float pendingAccuracy;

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

    /// <summary>Formats the combo texts of 0 to <paramref name="noteCount"/> once, when the play opens, so that judging formats only the score.</summary>
    public void PrepareComboTexts(int noteCount)
    {
        comboTexts = new string[Math.Max(0, noteCount) + 1];
        for (int i = 0; i < comboTexts.Length; i++)
        {
            comboTexts[i] = string.Format(CultureInfo.CurrentCulture, "{0}", i);
        }
    }

    /// <summary>Formats and shows the latest combo, score and accuracy now.</summary>
    public void RefreshDisplay()
    {
        displayDirty = false;
        int rawCombo = pendingCombo;
        float rawScore = pendingScore, rawAccuracy = pendingAccuracy;
        ComboText = (uint)rawCombo < (uint)comboTexts.Length ? comboTexts[rawCombo] : string.Format(CultureInfo.CurrentCulture, "{0}", rawCombo);
        ScoreText = string.Format(CultureInfo.CurrentCulture, "{0:D7}", (int)rawScore);
        if (!rawAccuracy.Equals(shownAccuracy))
        {
            shownAccuracy = rawAccuracy;
            AccuracyText = string.Format(CultureInfo.CurrentCulture, "{0:P2}", rawAccuracy);
        }
        if (combo is not null)
        {
            combo.text = ComboText;
        }
        if (score is not null)
        {
            score.text = ScoreText;
        }
        if (accuracy is not null)
        {
            accuracy.text = AccuracyText;
        }
        onDisplayChanged(this);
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
