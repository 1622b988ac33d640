using Framebeat.Engine.Rendering;

namespace Scenes.Gameplay;

/// <summary>The scene data of the play screen (Config/Gameplay.json): template sizes, colours, times and the authoring folder.</summary>
public sealed class GameplayConfig
{
    /// <summary>Judge lines per box template; a chart box's lines beyond this are ignored, missing ones stay off.</summary>
    public int linesPerBox = 4;

    /// <summary>Half the view height of the cameras in world units.</summary>
    public float cameraSize = 5f;

    public float comingOutTime = 1f;

    /// <summary>Note sizes in the holders' local units (a box's square spans −1..1).</summary>
    public float noteWidth = 0.34f;
    public float noteHeight = 0.085f;
    public float dragHeight = 0.055f;
    public float holdBodyWidth = 0.24f;
    public float fullFlickWidth = 0.5f;
    public float fullFlickMarker = 0.45f;

    public Color boxEdgeColor = new(0.85f, 0.9f, 1f, 1f);
    public Color lineColor = Color.white;
    public Color rippleColor = new(0.8f, 0.9f, 1f, 0.5f);
    /// <summary>The judge line's glow: its height in line thicknesses and its opacity relative to the line.</summary>
    public float lineGlowHeight = 9f;
    public float lineGlowStrength = 0.35f;
    public Color rimColor = Color.white;
    public Color multiColor = new(1f, 0.88f, 0.45f, 1f);
    public Color tapColor = new(0.31f, 0.76f, 0.97f, 1f);
    public Color holdColor = new(0.36f, 0.89f, 0.69f, 1f);
    public Color dragColor = new(1f, 0.84f, 0.31f, 1f);
    public Color flickColor = new(1f, 0.42f, 0.55f, 1f);
    public Color pointColor = new(0.78f, 0.65f, 1f, 1f);
    public Color fullFlickPinkColor = new(1f, 0.48f, 0.82f, 1f);
    public Color fullFlickBlueColor = new(0.44f, 0.61f, 1f, 1f);
    public Color borderColor = new(1f, 1f, 1f, 0.5f);
    public Color backdropTop = new(0.11f, 0.14f, 0.25f, 1f);
    public Color backdropBottom = new(0.04f, 0.05f, 0.09f, 1f);

    /// <summary>Corner start and end positions of a Point note (top-left, top-right, bottom-right, bottom-left).</summary>
    public float[][] pointOrigins = [[-1f, 1f], [1f, 1f], [1f, -1f], [-1f, -1f]];
    public float[][] pointDestinations = [[-0.5f, 0.45f], [0.5f, 0.45f], [0.5f, -0.45f], [-0.5f, -0.45f]];

    public float hitEffectSize = 1.2f;
    public int effectSortingOrder = 30000;
    public int rippleSortingOrder = 29000;

    public Color hudColor = Color.white;
    public Color hudSecondaryColor = new(0.85f, 0.88f, 0.95f, 0.85f);
    public Color chartTextColor = Color.white;

    /// <summary>The small caption under the combo number.</summary>
    public string comboLabel = "COMBO";

    /// <summary>Font sizes of the play screen's texts, in units of a 1920 × 1080 window (they scale with the window).</summary>
    public float musicNameSize = 40f;
    public float levelSize = 40f;
    public float comboSize = 72f;
    public float comboLabelSize = 38f;
    public float scoreSize = 56f;
    public float accuracySize = 40f;

    /// <summary>
    /// Once the play has run <see cref="pictureDimDelay"/> seconds, the song picture (and the title drawn in it) darkens
    /// over <see cref="pictureDimTime"/> seconds: this fraction of the brightness the player's dimming leaves is taken away.
    /// </summary>
    public float pictureDimAfterStart = 0.75f;
    public float pictureDimDelay = 2f;
    public float pictureDimTime = 2.5f;

    /// <summary>The mark of a play that autoplay plays, under the accuracy.</summary>
    public string autoLabel = "AUTO";
    public Color autoColor = new(0.55f, 0.8f, 1f, 1f);

    /// <summary>Autoplay cycles the Perfect colour round the hues.</summary>
    public bool autoplayChangeColor;

    /// <summary>
    /// The pools of a play are filled before it starts with what its chart can need at once; the sizes still hold for
    /// frames up to this long (seconds), and no more than <see cref="poolCopyLimit"/> copies are made up front (past it
    /// every pool gets the same share, and grows during the play if it must).
    /// </summary>
    public float poolFrameSlack = 0.1f;
    public int poolCopyLimit = 6000;

    /// <summary>
    /// The frame that builds the play makes at most <see cref="poolFirstFrameCopies"/> copies (a larger plan makes the
    /// same share of every pool); the rest are made over the lead-in, <see cref="poolCopiesPerFrame"/> a frame.
    /// </summary>
    public int poolFirstFrameCopies = 1000;
    public int poolCopiesPerFrame = 150;

    /// <summary>
    /// How often each finger may press a held hold again within one effect's lifetime: each such press shows the hold's
    /// effects at once, so pools of boxes with holds keep this many extra copies per finger.
    /// </summary>
    public int poolHoldPressesPerFinger = 3;

    /// <summary>Root of the authoring project's resources, where the note-counting aid writes metadata; empty disables it.</summary>
    public string authoringResourceFolder = "";
}
