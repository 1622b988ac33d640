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

    /// <summary>What the account overlay shows before anyone has signed in.</summary>
    public static string GuestName => Config.Load<PersistentCanvasConfig>().guestName;

    public static (Background background, Account account) Create()
    {
        if (Background.Instance is { } existing && Account.Instance is { } existingAccount)
        {
            return (existing, existingAccount);
        }
        var config = Config.Load<PersistentCanvasConfig>();
        var screen = Kit.Screen("PersistentCanvas", CanvasOrder.Persistent);
        var root = screen.root;
        // The layers only show; they take no keys (the screens over them do).
        screen.layer.enabled = false;

        var layer = Kit.Region(screen.back, "Background", Place.Fill()).gameObject;
        layer.AddComponent<CanvasGroup>();
        var backdrop = Kit.Region(layer.transform, "Backdrop", Place.Fill()).gameObject.AddComponent<Image>();
        backdrop.color = config.backdrop;
        backdrop.raycastTarget = false;
        // The song's picture covers the window whatever its shape (it is cut, never squeezed).
        var mirror = Kit.Region(layer.transform, "MirrorBackground", Place.Fill()).gameObject.AddComponent<Image>();
        mirror.raycastTarget = false;
        mirror.gameObject.AddComponent<CoverImage>().image = mirror;
        // Without a song picture the image would be a white block: it shows once a picture is given.
        mirror.enabled = false;
        var dark = Kit.Region(layer.transform, "Dark", Place.Fill()).gameObject.AddComponent<Image>();
        dark.color = config.dark;
        dark.raycastTarget = false;
        var backgroundAnimator = layer.AddComponent<Animator>();
        backgroundAnimator.runtimeAnimatorController = ScreenAnimation.Fade("Background", config.backgroundFade, config.backgroundFade);
        var background = layer.AddComponent<Background>();
        background.animator = backgroundAnimator;
        background.background = backdrop;
        background.mirrorBackground = mirror;
        background.dark = dark;

        var rect = Kit.Panel(screen.safe, "Account", Place.TopRight(new Vector2(340f, 76f), new Vector2(0f, -8f)), PanelRole.Plate).rectTransform;
        var overlay = rect.gameObject;
        var group = overlay.AddComponent<CanvasGroup>();
        var avatar = Kit.Panel(rect, "Avatar", Place.Left(new Vector2(52f, 52f), 14f), PanelRole.Plate);
        avatar.color = config.accountAvatar;
        var label = Kit.Label(rect, "Name", Place.Margins(82f, 8f, 18f, 8f), TextRole.Label, GuestName);
        label.fontSize = 30f;
        label.fontStyle = FontStyle.Normal;
        var accountAnimator = overlay.AddComponent<Animator>();
        accountAnimator.runtimeAnimatorController = ScreenAnimation.Fade("Account", config.accountFade, config.accountFade);
        var account = overlay.AddComponent<Account>();
        account.animator = accountAnimator;
        account.canvasGroup = group;
        account.userName = label;
        return (background, account);
    }

}
