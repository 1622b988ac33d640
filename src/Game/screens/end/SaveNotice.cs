using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.UI;
using Manager;
using Text = Framebeat.Engine.UI.Text;

using Scenes.PublicScripts;

namespace Scenes.End;

/// <summary>
/// A line on the results screen that tells the player when the play just shown did not reach the save archive
/// (a full or read-only data folder, a result that cannot be stored). Hidden until the archive manager reports
/// such a failure; the log has the details. Its texts and look come from Config/SaveNotice.json.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>The band that holds the text; inactive until a failure is reported.</summary>
    public GameObject band = null!;
    public Text label = null!;
    public SaveNoticeConfig config = new();

    // Kept only to unsubscribe from the manager it subscribed to.
    private ArchiveManager? subscribed;

    /// <summary>The text shown, or null while hidden.</summary>
    public string? Shown { get; private set; }

    /// <summary>Builds the notice filling <paramref name="area"/> (a band along the top of the results screen), hidden.</summary>
    public static SaveNotice Create(RectTransform area)
    {
        var config = Config.Load<SaveNoticeConfig>();
        var holder = Kit.Region(area, "Save Notice", Place.Fill());
        var band = Kit.Panel(holder, "Band", Place.Fill(), PanelRole.Plate);
        band.color = config.bandColor;
        var label = Kit.Label(band.rectTransform, "Label", Place.Margins(22f, 0f, 22f, 0f), TextRole.Value);
        label.color = config.textColor;
        band.gameObject.SetActive(false);

        var notice = holder.gameObject.AddComponent<SaveNotice>();
        notice.band = band.gameObject;
        notice.label = label;
        notice.config = config;
        return notice;
    }

    /// <summary>Listens from the moment the screen is built, before the results screen hands the play over.</summary>
    protected override void Awake()
    {
        subscribed = ArchiveManager.Instance;
        if (subscribed is not null)
        {
            subscribed.onSaveFailed += Show;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onSaveFailed -= Show;
            subscribed = null;
        }
    }

    /// <summary>Shows the text for <paramref name="failure"/>.</summary>
    public void Show(SaveFailure failure)
    {
        Shown = failure == SaveFailure.InvalidResult ? config.invalidResult : config.writeFailed;
        ScreenText.Set(label, Shown);
        band.SetActive(true);
        Debug.Log($"results: save notice shown: {Shown}");
    }
}
