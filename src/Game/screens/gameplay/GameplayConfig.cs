using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.Gameplay;

/// <summary>The scene data of the play screen (Config/Gameplay.json): template sizes, colours, times and the authoring folder.</summary>
[ConfigSection("Gameplay")]
public sealed class GameplayConfig
{
    /// <summary>Judge lines per box template; a chart box's lines beyond this are ignored, missing ones stay off.</summary>
    [Between(1, 16)]
    public int linesPerBox;

    /// <summary>Half the view height of the cameras in world units.</summary>
    [Between(0.5, 100)]
    public float cameraSize;

    /// <summary>Seconds of the play screen's exit.</summary>
    [Between(0, 10)]
    public float comingOutTime;

    /// <summary>Note sizes in the holders' local units (a box's square spans −1..1).</summary>
    [Between(0.01, 2)]
    public float noteWidth;
    [Between(0.005, 1)]
    public float noteHeight;
    [Between(0.005, 1)]
    public float dragHeight;
    [Between(0.01, 2)]
    public float holdBodyWidth;
    [Between(0.01, 4)]
    public float fullFlickWidth;
    [Between(0.01, 4)]
    public float fullFlickMarker;

    public Color boxEdgeColor;
    public Color lineColor;
    public Color rippleColor;
    /// <summary>The judge line's glow: its height in line thicknesses and its opacity relative to the line.</summary>
    [Between(0, 100)]
    public float lineGlowHeight;
    [Between(0, 1)]
    public float lineGlowStrength;
    public Color rimColor;
    public Color multiColor;
    public Color tapColor;
    public Color holdColor;
    public Color dragColor;
    public Color flickColor;
    public Color pointColor;
    public Color fullFlickPinkColor;
    public Color fullFlickBlueColor;
    public Color borderColor;
    public Color backdropTop;
    public Color backdropBottom;

    /// <summary>Corner start and end positions of a Point note (top-left, top-right, bottom-right, bottom-left).</summary>
    [Between(-10, 10), Count(4, 4), Count(2, 2, Level = 1)]
    public float[][] pointOrigins = [];
    [Between(-10, 10), Count(4, 4), Count(2, 2, Level = 1)]
    public float[][] pointDestinations = [];

    [Between(0.01, 20)]

    public float hitEffectSize;
    [Between(-32768, 32767)]
    public int effectSortingOrder;
    [Between(-32768, 32767)]
    public int rippleSortingOrder;

    public Color hudColor;
    public Color hudSecondaryColor;
    public Color chartTextColor;

    /// <summary>The small caption under the combo number.</summary>
    public string comboLabel = "play.combo";

    /// <summary>Font sizes of the play screen's texts, in units of a 1920 × 1080 window (they scale with the window).</summary>
    [Between(4, 400)]
    public float musicNameSize;
    [Between(4, 400)]
    public float levelSize;
    [Between(4, 400)]
    public float comboSize;
    [Between(4, 400)]
    public float comboLabelSize;
    [Between(4, 400)]
    public float scoreSize;
    [Between(4, 400)]
    public float accuracySize;

    /// <summary>
    /// Once the play has run <see cref="pictureDimDelay"/> seconds, the song picture (and the title drawn in it) darkens
    /// over <see cref="pictureDimTime"/> seconds: this fraction of the brightness the player's dimming leaves is taken away.
    /// </summary>
    [Between(0, 1)]
    public float pictureDimAfterStart;
    [Between(0, 3600)]
    public float pictureDimDelay;
    [Between(0, 3600)]
    public float pictureDimTime;

    /// <summary>The mark of a play that autoplay plays, under the accuracy.</summary>
    public string autoLabel = "play.auto";
    public Color autoColor;

    /// <summary>Autoplay cycles the Perfect colour round the hues.</summary>
    public bool autoplayChangeColor;

    /// <summary>
    /// The pools of a play are filled before it starts with what its chart can need at once; the sizes still hold for
    /// frames up to this long (seconds), and no more than <see cref="poolCopyLimit"/> copies are made up front (past it
    /// every pool gets the same share, and grows during the play if it must).
    /// </summary>
    [Between(0, 1)]
    public float poolFrameSlack;
    [Between(0, 1000000)]
    public int poolCopyLimit;

    /// <summary>
    /// The frame that builds the play makes at most <see cref="poolFirstFrameCopies"/> copies (a larger plan makes the
    /// same share of every pool); the rest are made over the lead-in, <see cref="poolCopiesPerFrame"/> a frame.
    /// </summary>
    [Between(0, 1000000)]
    public int poolFirstFrameCopies;
    [Between(1, 1000000)]
    public int poolCopiesPerFrame;

    /// <summary>
    /// How often each finger may press a held hold again within one effect's lifetime: each such press shows the hold's
    /// effects at once, so pools of boxes with holds keep this many extra copies per finger.
    /// </summary>
    [Between(0, 100)]
    public int poolHoldPressesPerFinger;

    /// <summary>
    /// Seconds of sound the output keeps queued beyond its usual queue from the press of Play (or the start of a play's
    /// build) until the play is built: the collector's pauses while a large play is made then stop the sound thread for
    /// less than the queue holds. The play's lead-in lets it go <see cref="leadInSettle"/> seconds before the start.
    /// </summary>
    [Between(0, 0.3)]
    public float loadAudioCushion = 0.25f;

    /// <summary>
    /// The last seconds of the lead-in: every copy of the play is made by then and the young objects collected; the
    /// output's queue plays back to its usual length and its latency is measured again before the play starts.
    /// </summary>
    [Between(0, 1.4)]
    public float leadInSettle = 0.6f;

    /// <summary>Root of the authoring project's resources, where the note-counting aid writes metadata; empty disables it.</summary>
    [Text(TextRule.AbsoluteFolderOrEmpty)]
    public string authoringResourceFolder = "";
}
