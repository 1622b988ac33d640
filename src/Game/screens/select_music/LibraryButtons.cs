using Framebeat.Engine;
using Framebeat.Engine.UI;
using Library;
using Persistent;

namespace Scenes.SelectMusic;

/// <summary>
/// Song selection's two library buttons: Import opens the <see cref="ImportPage"/>; New charts asks
/// <see cref="ImportManager"/> for new charts, with the settings' difficulty mix, for the selected song. New charts is
/// shown only while that song is one of the library whose charts were made from its audio, and can be pressed while
/// no import runs.
/// </summary>
public sealed class LibraryButtons : Behaviour
{
    public Button import = null!;
    public Button rechart = null!;
    public ImportPage page = null!;

    protected override void Start()
    {
        import.onClick.AddListener(page.Open);
        rechart.onClick.AddListener(Rechart);
        Refresh();
    }

    protected override void OnDestroy()
    {
        import.onClick.RemoveListener(page.Open);
        rechart.onClick.RemoveListener(Rechart);
    }

    protected override void Update() => Refresh();

    /// <summary>The selected song when new charts can be made for it, else null.</summary>
    public static SongEntry? Rechartable()
    {
        if (MusicPackData.Instance is not { } selection || selection.Songs.Count == 0)
        {
            return null;
        }
        int index = selection.CurrentMusicIndex;
        var song = index >= 0 && index < selection.Songs.Count ? selection.Songs[index] : null;
        return song is { FolderPath: not null, Record: { } record } && record.charter == Library.AutoChart.AutoChart.ChartWriter ? song : null;
    }

    private void Refresh()
    {
        bool shown = Rechartable() is not null;
        if (rechart.gameObject.activeSelf != shown)
        {
            rechart.gameObject.SetActive(shown);
        }
        bool can = ImportManager.Instance is not { IsRunning: true };
        if (rechart.interactable != can)
        {
            rechart.interactable = can;
        }
    }

    private void Rechart()
    {
        if (Rechartable() is { FolderPath: { } folder })
        {
            ImportManager.Instance?.Rechart(folder);
        }
    }
}
