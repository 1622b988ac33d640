using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// The scene data of the Nim-Ra layer (Config/NimRa.json): its button, the servers it lists and which one is the main
/// item, the waits of a connection attempt and of the code item, the hidden songs' folders, the random source's seed,
/// the layout's sizes, the mode's colours and the texts the layer shows of its own.
/// </summary>
public sealed class NimRaConfig
{
    /// <summary>Name of the configuration section.</summary>
    public const string Section = "NimRa";

    /// <summary>The label of the button on song selection that opens the layer.</summary>
    public string buttonLabel = "Nim-Ra";

    public string title = "Nim-Ra";
    public string subtitle = "夜羽联机网络 · 节点列表";
    public string closeLabel = "关闭";

    /// <summary>The faint line under the servers, where the code item sits once it is there.</summary>
    public string footer = "> 正在寻找可用节点……";

    /// <summary>The servers of the layer in order; the first column holds the main item alone.</summary>
    public NimRaServer[] servers =
    [
        new() { name = "Nim-Ra 主服务器", detail = "夜羽 · 主节点", main = true },
        new() { name = "Nim-Ra 东区节点", detail = "节点 02 · 上海" },
        new() { name = "Nim-Ra 西区节点", detail = "节点 03 · 成都" },
        new() { name = "Nim-Ra 海外节点", detail = "节点 04 · 东京" },
    ];

    /// <summary>The hint in the code item's empty input field.</summary>
    public string codePlaceholder = "8 位访问码";

    /// <summary>Seconds of game time a connection attempt shows "连接中" before it answers.</summary>
    public float connectWait = 3f;

    /// <summary>Seconds a later attempt's answer stays in the status line.</summary>
    public float statusWait = 1.5f;

    /// <summary>Seconds a later wrong code's "连接失败" stays in the code item's status line.</summary>
    public float codeStatusWait = 2f;

    /// <summary>Seed of the connection attempts' draws; null draws from a fresh seed each visit.</summary>
    public int? randomSeed;

    /// <summary>The hidden songs' folders under MusicPack/Single.</summary>
    public string firstSong = "Vesperquill";
    public string secondSong = "Cindermoth!";

    /// <summary>The dialog that says a hidden song cannot be loaded.</summary>
    public string loadErrorTitle = "无法载入隐藏曲目";
    public string loadErrorClose = "好的";

    public float panelWidth = 1600f;
    public float panelHeight = 880f;
    public float mainCardWidth = 600f;
    public float rowGap = 24f;

    /// <summary>The mode's own colours (the rest of its look is the kit's).</summary>
    public Color accentColor = new(0.66f, 0.55f, 1f, 1f);
    public Color tipColor = new(0.55f, 0.86f, 1f, 1f);
    public Color lockColor = new(1f, 0.42f, 0.42f, 1f);

    /// <summary>The section, or the values above when it is missing.</summary>
    public static NimRaConfig Load() => Config.HasSection(Section) ? Config.Get<NimRaConfig>(Section) : new NimRaConfig();
}
