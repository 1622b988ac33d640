using System.Globalization;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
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

    public string musicName = "";
    public string level = "";
    public string combo = "0";
    public string score = "0000000";
    public string accuracy = "";
    public Color levelEdge = Color.white;
    public GameObject? pauseCanvas;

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
        musicName = name ?? "";
        level = levelText ?? "";
        levelEdge = colour;
        onDisplayChanged(this);
    }

    /// <summary>Combo "{0}", score truncated "{0:D7}", accuracy "{0:P2}".</summary>
    public void ChangeComboAndScoreText(int rawCombo, float rawScore, float rawAccuracy)
    {
        combo = string.Format(CultureInfo.CurrentCulture, "{0}", rawCombo);
        score = string.Format(CultureInfo.CurrentCulture, "{0:D7}", (int)rawScore);
        accuracy = string.Format(CultureInfo.CurrentCulture, "{0:P2}", rawAccuracy);
        onDisplayChanged(this);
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
