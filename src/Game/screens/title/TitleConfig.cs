using Framebeat.Engine.Rendering;

namespace Scenes.Title;

/// <summary>The title screen's texts, colours and timings (Config/Title.json).</summary>
public sealed class TitleConfig
{
    public string gameName = "Framebeat";
    public string subtitle = "";
    public string startHint = "";
    public string keyHint = "";

    public Color sky = new(0.1f, 0.08f, 0.25f, 1f);
    public Color glow = new(0.35f, 0.3f, 1f, 0.55f);
    public Color name = Color.white;
    public Color nameAccentA = new(0.2f, 0.9f, 0.85f, 0.7f);
    public Color nameAccentB = new(1f, 0.3f, 0.6f, 0.6f);
    public Color subtitleColor = new(1f, 1f, 1f, 0.7f);
    public Color lineColor = new(0.6f, 0.85f, 1f, 0.8f);
    public Color noteColor = new(0.2f, 0.9f, 0.85f, 1f);
    public Color hintColor = Color.white;

    /// <summary>Seconds of the opening clip, of one idle loop ("Keep") and of the exit ("ComingOut").</summary>
    public float introLength = 1.4f;
    public float keepLength = 2.5f;
    public float exitLength = 0.9f;

    /// <summary>Beats in one idle loop (the name and the notes pulse on them).</summary>
    public int beatsPerLoop = 4;

    /// <summary>Fraction of the exit at which the title scene is unloaded and song selection comes in.</summary>
    public float unloadAt = 0.85f;

    /// <summary>Seconds over which the idle loop and the exit blend in.</summary>
    public float crossFade = 0.35f;

    public PrivacyTexts privacy = new();
    public SignInTexts signIn = new();
    public string titleMusic = "Sounds/TitleMusic";
}
