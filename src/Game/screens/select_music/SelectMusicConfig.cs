using Framebeat.Engine.Configuration;

namespace Scenes.SelectMusic;

/// <summary>
/// The scene data of song selection (Config/SelectMusic.json): the list's snapping values, sizes, the difficulty
/// bar's marker speed, wait times, the song preview, colours and the screen's texts.
/// </summary>
public sealed class SelectMusicConfig
{
    /// <summary>Name of the configuration section.</summary>
    public const string Section = "SelectMusic";

    /// <summary>Corner radius of the screen's rounded panels and buttons, in canvas units.</summary>
    public const float CornerRadius = 20f;

    /// <summary>The list counts as at rest when its scrollbar moved less than this over one 0.1 s sample.</summary>
    public float dragSpeed = 0.004f;

    /// <summary>Fraction of the remaining distance a snap covers per 1/120 s step.</summary>
    public float rectifySpeed = 0.16f;

    /// <summary>The snap ends when the scrollbar is closer than this to its target.</summary>
    public float rectifyDuration = 0.0005f;

    /// <summary>Half-height of the list's visible band, as a fraction of the window's height.</summary>
    public float viewArea = 0.42f;

    public float musicNameTextSize = 60f;
    public float musicWriterTextSize = 32f;

    /// <summary>Height of one list entry in canvas units.</summary>
    public float itemHeight = 150f;

    /// <summary>Canvas units the list moves per wheel notch.</summary>
    public float wheelStep = 150f;

    /// <summary>Fraction of the remaining distance the difficulty marker covers per 1/120 s step.</summary>
    public float moveSpeed = 0.22f;

    /// <summary>Seconds between the settings button's press and the settings screen's entrance.</summary>
    public float settingsWaitTime = 0.45f;

    public float entranceLength = 0.45f;
    public float comingOutLength = 0.5f;

    /// <summary>Seconds the list must rest before the selected song's preview starts.</summary>
    public float previewDelay = 0.35f;

    /// <summary>Where the preview starts when the song's metadata names no "previewTime": this fraction of the song's length.</summary>
    public float previewFraction = 0.35f;

    /// <summary>Seconds of music the preview loops.</summary>
    public float previewLength = 16f;

    /// <summary>Seconds of the preview's fade in and out.</summary>
    public float previewFade = 1.2f;

    public string playLabel = "开始";
    public string settingsLabel = "设置";
    public string bestLabel = "BEST";
    public string missingLevel = "—";

    /// <summary>The best result's score and accuracy lines of a chart never played (no rank is shown).</summary>
    public string notPlayedScore = "";
    public string notPlayedAccuracy = "";

    /// <summary>Shown in place of the list when the chapter has no songs.</summary>
    public string emptyNotice = "";
    public string quitTitle = "退出游戏";
    public string quitMessage = "要退出 Framebeat 吗？";
    public string quitConfirm = "退出";
    public string quitCancel = "取消";
    public string loadErrorTitle = "无法载入谱面";
    public string closeLabel = "好的";

    /// <summary>The section, or the values above when it is missing.</summary>
    public static SelectMusicConfig Load() => Config.HasSection(Section) ? Config.Get<SelectMusicConfig>(Section) : new SelectMusicConfig();
}
