using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.UI;
using Manager;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.End;

/// <summary>
/// A line on the results screen that tells the player when the play just shown did not reach the save archive
/// (a full or read-only data folder, a result that cannot be stored). Hidden until the archive manager reports
/// such a failure; the log has the details. Its texts and look come from Config/SaveNotice.json.
/// </summary>
public class SaveNotice : Behaviour
{
    public const string ConfigSection = "SaveNotice";

    /// <summary>The band that holds the text; inactive until a failure is reported.</summary>
    public GameObject band = null!;
    public Text label = null!;
    public SaveNoticeConfig config = new();

    // Kept only to unsubscribe from the manager it subscribed to.
    private ArchiveManager? subscribed;

    /// <summary>The text shown, or null while hidden.</summary>
    public string? Shown { get; private set; }

    /// <summary>Builds the notice under <paramref name="parent"/> (a results canvas in 1920 × 1080 reference units).</summary>
    public static SaveNotice Create(Transform parent)
    {
        var config = Config.Get<SaveNoticeConfig>(ConfigSection);
        var holder = GameObject.Create<RectTransform>("Save Notice", parent);
        var rect = (RectTransform)holder.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(config.anchorX, config.anchorY);
        rect.sizeDelta = new Vector2(config.width, config.height);

        var band = GameObject.Create<RectTransform>("Band", holder.transform);
        var bandRect = (RectTransform)band.transform;
        bandRect.anchorMin = Vector2.Zero;
        bandRect.anchorMax = Vector2.One;
        bandRect.sizeDelta = Vector2.Zero;
        var face = band.AddComponent<Image>();
        face.color = config.bandColor;
        face.raycastTarget = false;

        var text = GameObject.Create<RectTransform>("Label", band.transform);
        var textRect = (RectTransform)text.transform;
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = Vector2.One;
        textRect.sizeDelta = new Vector2(-2 * config.padding, 0);
        var label = text.AddComponent<Text>();
        label.fontSize = config.fontSize;
        label.color = config.textColor;
        label.alignment = TextAnchor.MiddleLeft;
        label.supportRichText = false;
        label.raycastTarget = false;
        band.SetActive(false);

        var notice = holder.AddComponent<SaveNotice>();
        notice.band = band;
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
        label.text = Shown;
        band.SetActive(true);
        Debug.Log($"results: save notice shown: {Shown}");
    }
}
