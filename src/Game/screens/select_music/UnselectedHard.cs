using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Persistent;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// One difficulty button: shows the level of the selected song's chart at <see cref="hard"/> and chooses that
/// difficulty when pressed. It refreshes when it starts, on every song change and after a press; a song without
/// a chart at this difficulty leaves the button unavailable (dimmed, showing a dash, not pressable).
/// </summary>
public class UnselectedHard : PublicButton
{
    public HardEdge hardEdge = null!;
    public Text level = null!;
    public Hard hard;
    public MetaData chartMetaData = new();

    /// <summary>The difficulty's name under its level.</summary>
    public Text? caption;

    /// <summary>Shown as the level of a difficulty the song has no chart for.</summary>
    public string missingLevel = "—";

    public Color availableColor = Color.white;
    public Color unavailableColor = new(1f, 1f, 1f, 0.25f);

    /// <summary>Raised after every refresh with this button's difficulty and level. Holds one empty handler from construction.</summary>
    public event Action<Hard, string> onLevelChanged = static (_, _) => { };

    /// <summary>True when the selected song has a chart at this difficulty.</summary>
    public bool Available { get; private set; }

    private MusicPackData? subscribedTo;

    protected override void OnStart()
    {
        if (subscribedTo is null && MusicPackData.Instance is { } selection)
        {
            subscribedTo = selection;
            selection.onMusicIndexChanged += Refresh;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.onMusicIndexChanged -= Refresh;
            subscribedTo = null;
        }
    }

    protected override void OnPress() => hardEdge.Choose(hard);

    /// <summary>Reads this difficulty's chart of the selected song, shows its level and refreshes the best-result panel.</summary>
    public void Refresh()
    {
        var selection = MusicPackData.Instance;
        if (selection is null)
        {
            return;
        }
        var song = SongCatalogue.Song(selection, selection.CurrentMusicIndex);
        var meta = song is null ? null : SongCatalogue.ReadMetaData(song, hard);
        Available = meta is not null;
        chartMetaData = meta ?? new MetaData();
        string chartLevel = chartMetaData.chartLevel ?? "";
        ScreenText.Set(level, Available ? chartLevel : missingLevel);
        level.color = Available ? availableColor : unavailableColor;
        if (caption is not null)
        {
            caption.color = Available ? availableColor : unavailableColor;
        }
        if (thisButton is not null)
        {
            thisButton.interactable = Available;
        }
        // Only the chosen difficulty's chart is the selection's: a button of another difficulty must not leave its
        // chart there for the play (the play is stored under its metadata's difficulty).
        if (Available && hard == selection.currentHard)
        {
            selection.metaData = chartMetaData;
        }
        onLevelChanged(hard, chartLevel);
        hardEdge?.RefreshBest();
    }
}
