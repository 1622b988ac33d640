using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Persistent;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>The difficulty bar's marker: the chosen level on a frame tinted with the difficulty's colour; it follows a song change.</summary>
public class SelectedHard : Behaviour
{
    public Text thisText = null!;
    public Image edge = null!;
    public HardEdge hardEdge = null!;

    /// <summary>The chosen difficulty's name, shown under the level.</summary>
    public Text? caption;

    /// <summary>Other marks of the screen tinted with the chosen difficulty's colour.</summary>
    public List<Graphic> accents = new();

    private readonly List<UnselectedHard> subscribed = new();

    protected override void Start()
    {
        if (subscribed.Count > 0 || hardEdge is null)
        {
            return;
        }
        foreach (var button in hardEdge.hardButtons)
        {
            button.onLevelChanged += OnLevelChanged;
            subscribed.Add(button);
        }
        // Buttons that refreshed before this started are shown now.
        if (MusicPackData.Instance is { } selection)
        {
            OnLevelChanged(selection.currentHard, "");
        }
    }

    protected override void OnDestroy()
    {
        foreach (var button in subscribed)
        {
            button.onLevelChanged -= OnLevelChanged;
        }
        subscribed.Clear();
    }

    /// <summary>Shows <paramref name="hardText"/> on the frame tinted <paramref name="edgeColor"/>.</summary>
    public void SetInfo(string hardText, Color edgeColor)
    {
        thisText.text = hardText ?? "";
        edge.color = edgeColor;
        foreach (var accent in accents)
        {
            accent.color = edgeColor;
        }
        if (caption is not null && MusicPackData.Instance is { } selection)
        {
            caption.text = selection.currentHard.ToString().ToUpperInvariant();
        }
    }

    private void OnLevelChanged(Hard hard, string level)
    {
        var selection = MusicPackData.Instance;
        if (selection is null || hard != selection.currentHard)
        {
            return;
        }
        int i = (int)selection.currentHard;
        string shown = (uint)i < (uint)hardEdge.hardButtons.Count ? hardEdge.hardButtons[i].chartMetaData.chartLevel ?? "" : level;
        SetInfo(shown, hardEdge.ColorOf(selection.currentHard));
    }
}
