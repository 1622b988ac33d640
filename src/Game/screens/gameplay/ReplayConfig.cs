using Framebeat.Engine.Configuration;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;

namespace Scenes.Gameplay;

/// <summary>
/// How a replay is watched (Config/Replay.json): the fingers' trails and marks, the hit windows on the lines, the keys
/// that pause, seek and change the speed, and the readout of the replay's state.
/// </summary>
[ConfigSection("Replay")]
public sealed class ReplayConfig
{
    /// <summary>Recorded frames a finger's trail reaches back over.</summary>
    [Between(2, 120)]
    public int trailFrames;

    /// <summary>Width of a trail and size of a finger's mark, world units.</summary>
    [Between(0.005, 1)]
    public float trailWidth;
    [Between(0.01, 2)]
    public float markSize;

    /// <summary>The colour of a finger by the kind of input that made it: touch, mouse, key, gamepad.</summary>
    [Count(4, 4)]
    public Color[] kindColors = [];

    /// <summary>
    /// The hit windows drawn on the lines for the notes coming up: the stretch of the line a note passes in its Bad, Good
    /// and Perfect windows, in these colours, from this many seconds before a note's hit time.
    /// </summary>
    public Color badWindow;
    public Color goodWindow;
    public Color perfectWindow;
    [Between(0, 5)]
    public float windowLead;

    /// <summary>The most notes whose windows are drawn at once.</summary>
    [Between(0, 512)]
    public int windowNotes;

    /// <summary>Seconds a seek key moves the replay, and the step of the speed keys.</summary>
    [Between(0.5, 60)]
    public float seekStep;
    [Between(0.05, 1)]
    public float speedStep;

    public Key pauseKey;
    public Key backKey;
    public Key forwardKey;
    public Key slowerKey;
    public Key fasterKey;

    /// <summary>
    /// On the results: the key and the button that watch the play's replay, the key and the button that export it, the
    /// line that names the keys, and the line after an export ("{0}": the file written, or why it was not).
    /// </summary>
    public Key watchKey;
    public Key exportKey;
    [Text(TextRule.NotEmpty)]
    public string watchLabel = "replay.watchLabel";
    [Text(TextRule.NotEmpty)]
    public string exportLabel = "replay.exportLabel";
    [Text(TextRule.NotEmpty)]
    public string resultsHint = "replay.resultsHint";
    [Text(TextRule.NotEmpty)]
    public string exported = "replay.exported";
    [Text(TextRule.NotEmpty)]
    public string exportFailed = "replay.exportFailed";

    /// <summary>The readout: "{label} ×{speed}  {time} / {length}" and, paused, the paused mark after it.</summary>
    [Text(TextRule.NotEmpty)]
    public string label = "replay.label";
    [Text(TextRule.NotEmpty)]
    public string pausedMark = "";

    [Between(8, 96)]
    public float labelSize;
    public Color labelColor;
}
