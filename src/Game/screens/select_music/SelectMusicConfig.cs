using Framebeat.Engine.Configuration;

namespace Scenes.SelectMusic;

/// <summary>
/// The scene data of song selection (Config/SelectMusic.json): the list's snapping values, sizes, the difficulty
/// bar's marker speed, wait times, the song preview, colours and the screen's texts.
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

    public string playLabel = "select.playLabel";
    public string settingsLabel = "select.settingsLabel";
    public string bestLabel = "select.bestLabel";
    public string missingLevel = "select.missingLevel";

    /// <summary>The best result's score and accuracy lines of a chart never played (no rank is shown).</summary>
    public string notPlayedScore = "select.notPlayedScore";
    public string notPlayedAccuracy = "select.notPlayedAccuracy";

    /// <summary>Shown in place of the list when the chapter has no songs.</summary>
    public string emptyNotice = "select.emptyNotice";
    public string quitTitle = "select.quitTitle";
    public string quitMessage = "select.quitMessage";
    public string quitConfirm = "select.quitConfirm";
    public string quitCancel = "select.quitCancel";
    public string loadErrorTitle = "select.loadErrorTitle";
    public string closeLabel = "select.closeLabel";

    /// <summary>Height of the search field and of the row of sort, group and level buttons over the list.</summary>
    [Between(20, 400)]
    public float searchHeight;

    /// <summary>The highest level the level range reaches; a range from 0 to it shows every song.</summary>
    [Between(1, 100)]
    public int levelLimit;

    /// <summary>The source a shipped song is grouped under.</summary>
    public string shippedSource = "select.shippedSource";

    /// <summary>Shown in the empty search field.</summary>
    public string searchHint = "select.searchHint";

    /// <summary>The sort button's text ({0}: one of <see cref="sortNames"/>, in the order list order, title, artist, level, BPM, date added).</summary>
    public string sortFormat = "select.sortFormat";
    public string[] sortNames = ["select.sort.list", "select.sort.title", "select.sort.artist", "select.sort.level", "select.sort.bpm", "select.sort.added"];

    /// <summary>The group button's texts: no grouping, by pack, by source.</summary>
    public string[] groupNames = ["select.group.none", "select.group.pack", "select.group.source"];

    /// <summary>The level range's two buttons ({0}: the level).</summary>
    public string levelMinFormat = "select.levelMinFormat";
    public string levelMaxFormat = "select.levelMaxFormat";

    /// <summary>The delete button of an imported song and its confirmation ({0} in the message: the song's title).</summary>
    public string deleteLabel = "select.deleteLabel";
    public string deleteTitle = "select.deleteTitle";
    public string deleteMessage = "select.deleteMessage";
    public string deleteConfirm = "select.deleteConfirm";
    public string deleteCancel = "select.deleteCancel";
    public string deleteFailed = "select.deleteFailed";
}
