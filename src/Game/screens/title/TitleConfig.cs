using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.Title;

/// <summary>The title screen's texts, colours and timings (Config/Title.json).</summary>
[ConfigSection("Title")]
public sealed class TitleConfig
{
    public string gameName = "title.gameName";
    public string subtitle = "title.subtitle";
    public string startHint = "title.startHint";
    public string keyHint = "title.keyHint";

    public Color sky;
    public Color glow;
    public Color name;
    public Color nameAccentA;
    public Color nameAccentB;
    public Color subtitleColor;
    public Color lineColor;
    public Color noteColor;
    public Color hintColor;

    /// <summary>Seconds of the opening clip, of one idle loop ("Keep") and of the exit ("ComingOut").</summary>
    [Between(0.01, 30)]
    public float introLength;
    [Between(0.1, 60)]
    public float keepLength;
    [Between(0.01, 30)]
    public float exitLength;

    /// <summary>Beats in one idle loop (the name and the notes pulse on them).</summary>
    [Between(1, 64)]
    public int beatsPerLoop;

    /// <summary>Fraction of the exit at which the title scene is unloaded and song selection comes in.</summary>
    [Between(0, 1)]
    public float unloadAt;

    /// <summary>Seconds over which the idle loop and the exit blend in.</summary>
    [Between(0, 10)]
    public float crossFade;

    public PrivacyTexts privacy = new();
    public SignInTexts signIn = new();
    [Text(TextRule.ResourcePath)]
    public string titleMusic = "";
}
