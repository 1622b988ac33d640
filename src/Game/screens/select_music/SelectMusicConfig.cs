using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.SelectMusic;

/// <summary>
/// The scene data of song selection (Config/SelectMusic.json): the list's snapping values, sizes, the difficulty
/// bar's marker places, wait times, the song preview, colours and the screen's texts. The layout is made for a
/// 1920 × 1080 window and scaled to the real one.
/// </summary>
[ConfigSection("SelectMusic")]
public sealed class SelectMusicConfig
{
    /// <summary>Corner radius of the screen's rounded panels and buttons, in canvas units.</summary>
    public const float CornerRadius = 20f;

    /// <summary>The list counts as at rest when its scrollbar moved less than this over one 0.1 s sample.</summary>
    [Between(0.00001, 1)]
    public float dragSpeed;

    /// <summary>Fraction of the remaining distance a snap covers per 1/120 s step.</summary>
    [Between(0.001, 1)]
    public float rectifySpeed;

    /// <summary>The snap ends when the scrollbar is closer than this to its target.</summary>
    [Between(0.000001, 0.1)]
    public float rectifyDuration;

    /// <summary>Half-height of the list's visible band, as a fraction of the window's height.</summary>
    [Between(0.05, 0.5)]
    public float viewArea;

    [Between(8, 200)]
    public float musicNameTextSize;
    [Between(8, 200)]
    public float musicWriterTextSize;

    /// <summary>Height of one list entry in canvas units.</summary>
    [Between(20, 1000)]
    public float itemHeight;

    /// <summary>Canvas units the list moves per wheel notch.</summary>
    [Between(1, 5000)]
    public float wheelStep;

    /// <summary>Fraction of the remaining distance the difficulty marker covers per 1/120 s step.</summary>
    [Between(0.001, 1)]
    public float moveSpeed;

    /// <summary>Local x of the difficulty marker (and of each button) for each difficulty, in difficulty order.</summary>
    [Between(-960, 960), Count(5, 5)]
    public float[] hardButtonsXInUI = [];

    /// <summary>Seconds between the settings button's press and the settings screen's entrance.</summary>
    [Between(0, 10)]
    public float settingsWaitTime;

    [Between(0.01, 10)]
    public float entranceLength;
    [Between(0.01, 10)]
    public float comingOutLength;

    /// <summary>Seconds the screen is shown before the play's code and pictures are prepared in the background (once a run).</summary>
    [Between(0, 600)]
    public float playWarmUpDelay;

    /// <summary>Seconds the list must rest before the selected song's preview starts.</summary>
    [Between(0, 60)]
    public float previewDelay;

    /// <summary>Where the preview starts when the song's metadata names no "previewTime": this fraction of the song's length.</summary>
    [Between(0, 1)]
    public float previewFraction;

    /// <summary>Seconds of music the preview loops.</summary>
    [Between(1, 600)]
    public float previewLength;

    /// <summary>Seconds of the preview's fade in and out.</summary>
    [Between(0, 30)]
    public float previewFade;

    public Color accentColor;
    public Color buttonColor;
    public Color unavailableColor;
    public Color dimTextColor;

    public string playLabel = "";
    public string settingsLabel = "";
    public string bestLabel = "";
    public string missingLevel = "";
    public string quitTitle = "";
    public string quitMessage = "";
    public string quitConfirm = "";
    public string quitCancel = "";
    public string loadErrorTitle = "";
    public string closeLabel = "";
}
