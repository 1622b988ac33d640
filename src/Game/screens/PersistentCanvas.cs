using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Persistent.Canvas;

/// <summary>
/// Builds the canvas that lives for the whole run: the shared background layer (song picture, dimming, backdrop)
/// and the account overlay. Made once, with the run-wide objects.
/// </summary>
public static class PersistentCanvas
{
    public static (Background background, Account account) Create()
    {
        if (Background.Instance is { } existing && Account.Instance is { } existingAccount)
        {
            return (existing, existingAccount);
        }
        var root = GameObject.Create<RectTransform>("PersistentCanvas");
        var canvas = root.AddComponent<Framebeat.Engine.UI.Canvas>();
        canvas.sortingOrder = -10;

        var layer = Stretch("Background", root.transform);
        layer.AddComponent<CanvasGroup>();
        var backdrop = Stretch("Backdrop", layer.transform).AddComponent<Image>();
        backdrop.color = new Color(0.06f, 0.06f, 0.08f, 1f);
        var mirror = Stretch("MirrorBackground", layer.transform).AddComponent<Image>();
        mirror.preserveAspect = false;
        var dark = Stretch("Dark", layer.transform).AddComponent<Image>();
        dark.color = new Color(0f, 0f, 0f, 0.6f);
        var backgroundAnimator = layer.AddComponent<Animator>();
        backgroundAnimator.runtimeAnimatorController = ScreenAnimation.Fade("Background", 0.4f, 0.4f);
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
        rect.sizeDelta = new Vector2(360f, 90f);
        rect.anchoredPosition = new Vector2(-24f, -24f);
        var group = overlay.AddComponent<CanvasGroup>();
        overlay.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        var label = Stretch("Name", overlay.transform).AddComponent<Text>();
        label.text = "Player";
        label.fontSize = 32f;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        var accountAnimator = overlay.AddComponent<Animator>();
        accountAnimator.runtimeAnimatorController = ScreenAnimation.Fade("Account", 0.3f, 0.3f);
        var account = overlay.AddComponent<Account>();
        account.animator = accountAnimator;
        account.canvasGroup = group;
        return (background, account);
    }

    private static GameObject Stretch(string name, Transform parent)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return go;
    }
}
