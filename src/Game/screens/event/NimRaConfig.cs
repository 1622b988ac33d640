using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// The scene data of the Nim-Ra layer (Config/NimRa.json): its button, the servers it lists and which one is the main
/// item, the waits of a connection attempt and of the code item, the hidden songs' folders, the random source's seed,
/// the layout's sizes, the mode's colours and the texts the layer shows of its own.
/// </summary>
[ConfigSection("NimRa")]
public sealed class NimRaConfig
{
    /// <summary>The label of the button on song selection that opens the layer.</summary>
    public string buttonLabel = "nimra.buttonLabel";

    public string title = "nimra.title";
    public string subtitle = "nimra.subtitle";
    public string closeLabel = "nimra.closeLabel";

    /// <summary>The faint line under the servers, where the code item sits once it is there.</summary>
    public string footer = "nimra.footer";

    /// <summary>The servers of the layer in order; the first column holds the main item alone.</summary>
    [Count(1, 16)]
    public NimRaServer[] servers = [];

    /// <summary>The hint in the code item's empty input field.</summary>
    public string codePlaceholder = "nimra.codePlaceholder";

    /// <summary>Seconds of game time a connection attempt shows "连接中" before it answers.</summary>
    [Between(0, 60)]
    public float connectWait;

    /// <summary>Seconds a later attempt's answer stays in the status line.</summary>
    [Between(0, 60)]
    public float statusWait;

    /// <summary>Seconds a later wrong code's "连接失败" stays in the code item's status line.</summary>
    [Between(0, 60)]
    public float codeStatusWait;

    /// <summary>Seed of the connection attempts' draws; null draws from a fresh seed each visit.</summary>
    [Between(int.MinValue, int.MaxValue)]
    public int? randomSeed;

    /// <summary>The hidden songs' folders under MusicPack/Single.</summary>
    [Text(TextRule.FileName)]
    public string firstSong = "";
    [Text(TextRule.FileName)]
    public string secondSong = "";

    /// <summary>The dialog that says a hidden song cannot be loaded.</summary>
    public string loadErrorTitle = "nimra.loadErrorTitle";
    public string loadErrorClose = "nimra.loadErrorClose";

    [Between(400, 1920)]
    public float panelWidth;
    [Between(300, 1080)]
    public float panelHeight;
    [Between(100, 1800)]
    public float mainCardWidth;
    [Between(0, 200)]
    public float rowGap;

    /// <summary>The mode's own colours (the rest of its look is the kit's).</summary>
    public Color accentColor;
    public Color tipColor;
    public Color lockColor;
}
