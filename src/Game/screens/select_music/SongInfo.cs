using UtilityCode;
using Data.ChartData;
using Framebeat.Engine;
using Persistent;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// The line under the illustration: tempo, illustrator and charter of the chosen chart, written again whenever the
/// chosen chart changes; for a song imported without charts, why it has none.
/// </summary>
public class SongInfo : Behaviour
{
    public Text text = null!;

    private MetaData? shown;

    protected override void Update()
    {
        var selection = MusicPackData.Instance;
        var meta = selection?.metaData;
        if (ReferenceEquals(meta, shown))
        {
            return;
        }
        shown = meta;
        var song = selection is null ? null : SongCatalogue.Song(selection, selection.CurrentMusicIndex);
        text.text = meta is null ? ""
            : song?.Record?.explanation is { Length: > 0 } why && !SongCatalogue.HasChart(song, selection!.currentHard) ? why
            : Describe(meta);
    }

    /// <summary>"BPM 100 · 曲绘 … · 谱面 …", leaving out what the metadata does not name.</summary>
    public static string Describe(MetaData meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        var parts = new List<string>(3);
        if (!string.IsNullOrWhiteSpace(meta.musicBpmText))
        {
            parts.Add(Language.Instance.Format("select.info.bpm", meta.musicBpmText));
        }
        if (!string.IsNullOrWhiteSpace(meta.artWriter))
        {
            parts.Add(Language.Instance.Format("select.info.art", meta.artWriter));
        }
        if (!string.IsNullOrWhiteSpace(meta.chartWriter))
        {
            parts.Add(Language.Instance.Format("select.info.chart", meta.chartWriter));
        }
        return string.Join("  ·  ", parts);
    }
}
