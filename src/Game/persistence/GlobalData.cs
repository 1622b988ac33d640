using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using UtilityCode.Singleton;

namespace Persistent;

/// <summary>
/// The run-wide values every scene shares. Lives on a kept (DontDestroyOnLoad) object made in the first scene.
/// Its pictures, difficulty colours and initial <see cref="return2Where"/> come from the "GlobalData" configuration section.
/// </summary>
public partial class GlobalData : SceneSingleton<GlobalData>
{

    /// <summary>Frame rate asked for where there is no limit.</summary>
    public const int UncappedFrameRate = 9999;

    /// <summary>The menus' frame rate where the display reports no refresh rate.</summary>
    public const int MenuFrameRateWithoutRefresh = 120;

    /// <summary>
    /// The frame rate of every screen but the play for the settings' <c>menuFrameRate</c>: a positive setting as it is,
    /// 0 for twice the display's refresh rate (<paramref name="refreshHz"/>, 0 when unknown: 120), negative for no limit.
    /// </summary>
    public static int MenuFrameRate(int setting, double refreshHz) => setting switch
    {
        < 0 => UncappedFrameRate,
        > 0 => setting,
        _ => refreshHz > 0 ? (int)Math.Round(refreshHz * 2) : MenuFrameRateWithoutRefresh,
    };

    /// <summary>
    /// Keeps the window as the live settings ask: vertical sync always, and, while no play runs (the play's tuning holder
    /// sets the play's own cap), the menus' frame limit. Read every frame, so a changed setting or a newly loaded archive
    /// takes effect at once.
    /// </summary>
    public static void ApplyFrameLimits()
    {
        var settings = PlaySettings.Current;
        if (Screen.vSync != settings.vSync)
        {
            Screen.vSync = settings.vSync;
        }
        if (Manager.ValueManager.Instance is not null)
        {
            return;
        }
        int rate = MenuFrameRate(settings.menuFrameRate, Screen.currentResolution.refreshRateRatio.value);
        if (Application.targetFrameRate != rate)
        {
            Application.targetFrameRate = rate;
        }
    }

    protected override void Update() => ApplyFrameLimits();

    public bool AprilFool;
    public bool AprilFoolNewGamePlus;
    public bool ShowDialog;
    public bool isDeveloper;
    public Sprite? AP;
    public Sprite? FC;
    public Sprite? S;
    public Sprite? A;
    public Sprite? B;
    public Sprite? C;
    public Sprite? F;
    public List<Color> hardColor = new();
    public string return2Where = "";

    /// <summary>Pixel width of the main camera's view.</summary>
    public int ScreenWidth => Camera.main?.pixelWidth ?? Screen.width;

    /// <summary>Pixel height of the main camera's view.</summary>
    public int ScreenHeight => Camera.main?.pixelHeight ?? Screen.height;

    /// <summary>The rank picture of a play: AP or FC without Bad and Miss, otherwise S, A, B, C or F by score.</summary>
    public Sprite? GetScoreIconByScore(Grade grade)
    {
        ArgumentNullException.ThrowIfNull(grade);
        return grade.GetScoreRank() switch
        {
            ScoreRank.AP => AP,
            ScoreRank.FC => FC,
            ScoreRank.S => S,
            ScoreRank.A => A,
            ScoreRank.B => B,
            ScoreRank.C => C,
            _ => F,
        };
    }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        DontDestroyOnLoad(gameObject);
        var config = Config.Load<GlobalDataConfig>();
        // Filled in place: components made before this (the difficulty bar) hold this very list.
        hardColor.Clear();
        hardColor.AddRange(config.hardColor);
        return2Where = config.return2Where;
        AP = LoadIcon(config.AP);
        FC = LoadIcon(config.FC);
        S = LoadIcon(config.S);
        A = LoadIcon(config.A);
        B = LoadIcon(config.B);
        C = LoadIcon(config.C);
        F = LoadIcon(config.F);
        ApplyFrameLimits();
    }

    private static Sprite? LoadIcon(string? path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);
}
