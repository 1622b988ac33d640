using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// The dialog layer's view on the screen kit: a shade over everything, the dialog's card with its title, its message
/// (wrapped, shrunk when long) and its buttons in the kit's looks, a focus layer of its own (Back cancels a choice or
/// closes a message; the focus starts on confirm, or on close).
/// </summary>
public static class KitDialog
{
    /// <summary>Makes the engine's dialogs use this view and the kit's keys (set once per engine, with its navigator).</summary>
    public static void Install(EngineRuntime runtime)
    {
        var dialogs = UISystem.For(runtime).Dialogs;
        dialogs.ViewFactory = Build;
        dialogs.KeysAnswer = false;
        // A dialog's texts pass through the screens' one text hook, as every label's do.
        dialogs.TextFilter = ScreenText.Get;
    }

    public static DialogView Build()
    {
        var dialogs = UISystem.Current.Dialogs;
        var screen = Kit.Screen("DialogLayer", CanvasOrder.Dialog);
        Kit.Panel(screen.back, "Blocker", Place.Fill(), PanelRole.Shade, blocksPointer: true);
        // Room for a message of a dozen lines (an import's summary) at the body's smallest size.
        var panel = Kit.Panel(screen.safe, "Panel", Place.Center(new Vector2(1200f, 680f)), PanelRole.Dialog, blocksPointer: true).rectTransform;
        screen.layout.Arrange(panel, Place.Center(new Vector2(1200f, 680f)), Place.Center(new Vector2(960f, 1000f)));
        var title = Kit.Label(panel, "Title", Place.TopBand(70f, 30f, 40f, 40f), TextRole.Heading, null, TextAnchor.MiddleCenter);
        title.fontSize = 44f;
        title.color = Kit.Style.palette.ink;
        var message = Kit.Label(panel, "Message", Place.Margins(50f, 110f, 50f, 160f), TextRole.Body, null, TextAnchor.MiddleCenter);
        message.fontSize = 36f;
        var row = Kit.Region(panel, "Buttons", Place.BottomBand(100f, 40f, 60f, 60f));
        var cancel = Kit.Button(Kit.Region(row, "Left", Place.Column(0, 2, 60f)), "Cancel", Place.Fill(), ButtonRole.Secondary, "");
        var confirm = Kit.Button(Kit.Region(row, "Right", Place.Column(1, 2, 60f)), "Confirm", Place.Fill(), ButtonRole.Primary, "");
        var close = Kit.Button(row, "Close", Place.Center(new Vector2(440f, 100f)), ButtonRole.Primary, "");
        screen.layer.onBack = () => dialogs.Cancel();
        screen.layer.first = confirm.GetComponent<Focusable>();
        return new DialogView
        {
            root = screen.root,
            title = title,
            message = message,
            confirm = confirm,
            cancel = cancel,
            close = close,
            confirmLabel = Kit.LabelOf(confirm)!,
            cancelLabel = Kit.LabelOf(cancel)!,
            closeLabel = Kit.LabelOf(close)!,
        };
    }
}
