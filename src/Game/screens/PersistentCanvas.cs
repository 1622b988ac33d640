using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Persistent.Canvas;

/// <summary>
/// Builds the canvas that lives for the whole run: the shared background layer (backdrop, song picture, dimming)
/// and the account overlay (the signed-in player's name in the top-right corner). Made once, with the run-wide
/// objects; its colours and fade lengths come from Config/PersistentCanvas.json.
/// </summary>
public static class PersistentCanvas
{
    /// <summary>Name of the configuration section (Config/PersistentCanvas.json).</summary>
    public const string ConfigSection = "PersistentCanvas";

    /// <summary>What the account overlay shows before anyone has signed in.</summary>
    public static string GuestName => Config.GetValue(ConfigSection, "guestName", "游客");

    public static (Background background, Account account) Create()
    {
        if (Background.Instance is { } existing && Account.Instance is { } existingAccount)
        {
            return (existing, existingAccount);
        }
        var config = Config.Get<PersistentCanvasConfig>(ConfigSection);
        var root = GameObject.Create<RectTransform>("PersistentCanvas");
        var canvas = root.AddComponent<Framebeat.Engine.UI.Canvas>();
        canvas.sortingOrder = -10;

        var layer = Stretch("Background", root.transform);
        layer.AddComponent<CanvasGroup>();
        var backdrop = Stretch("Backdrop", layer.transform).AddComponent<Image>();
        backdrop.color = config.backdrop;
        backdrop.raycastTarget = false;
        var mirror = Stretch("MirrorBackground", layer.transform).AddComponent<Image>();
        mirror.preserveAspect = false;
        mirror.raycastTarget = false;
        // Without a song picture the image would be a white block: it shows once a picture is given.
        mirror.enabled = false;
        var dark = Stretch("Dark", layer.transform).AddComponent<Image>();
        dark.color = config.dark;
        dark.raycastTarget = false;
        var backgroundAnimator = layer.AddComponent<Animator>();
        backgroundAnimator.runtimeAnimatorController = ScreenAnimation.Fade("Background", config.backgroundFade, config.backgroundFade);
        var background = layer.AddComponent<Background>();
        background.animator = backgroundAnimator;
        background.background = backdrop;
        background.mirrorBackground = mirror;
        background.dark = dark;

        var overlay = GameObject.Create<RectTransform>("Account", root.transform);
        var rect = (RectTransform)overlay.transform;
        rect.anchorMin = new Vector2(1f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(1f, 1f);
        rect.sizeDelta = new Vector2(340f, 76f);
        rect.anchoredPosition = new Vector2(-32f, -28f);
        var group = overlay.AddComponent<CanvasGroup>();
        var plate = overlay.AddComponent<Image>();
        ScreenArt.MakeRounded(plate, ScreenArt.PanelBorder, config.accountPlate);
        plate.raycastTarget = false;
        var avatar = Place("Avatar", overlay.transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f)).AddComponent<Image>();
        ScreenArt.MakeRounded(avatar, ScreenArt.PanelBorder, config.accountAvatar);
        avatar.raycastTarget = false;
        var label = Place("Name", overlay.transform, new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(240f, 60f), new Vector2(0f, 0.5f)).AddComponent<Text>();
        label.text = GuestName;
        label.fontSize = 30f;
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.color = config.accountText;
        label.raycastTarget = false;
        var accountAnimator = overlay.AddComponent<Animator>();
        accountAnimator.runtimeAnimatorController = ScreenAnimation.Fade("Account", config.accountFade, config.accountFade);
        var account = overlay.AddComponent<Account>();
        account.animator = accountAnimator;
        account.canvasGroup = group;
        account.userName = label;
        return (background, account);
    }

    private static GameObject Stretch(string name, Transform parent) => ScreenWidgets.Fill(parent, name).gameObject;

    private static GameObject Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot) =>
        ScreenWidgets.Rect(parent, name, anchor, anchor, pivot, position, size).gameObject;
}
