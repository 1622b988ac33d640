using System.Numerics;
using Framebeat.Engine.Input;

namespace Framebeat.Engine.UI;

/// <summary>
/// The game's stand-in for the system's native dialog boxes: a modal canvas drawn above every other canvas
/// whose full-screen backdrop takes every touch while a dialog is shown. It shows one dialog at a time; a dialog
/// asked for while another is shown waits its turn. Each dialog takes the button labels in force when it was
/// asked for and calls its callback exactly once, after it has closed. Enter answers confirm (or close),
/// Escape cancel (or close). Tests answer with <see cref="Confirm"/>, <see cref="Cancel"/> and <see cref="Close"/>,
/// or by touching the buttons. Showing and answering a dialog write the debug lines "dialog: shown &lt;title&gt;" and
/// "dialog: answered &lt;title&gt;", which the window tests wait for.
/// </summary>
public sealed class DialogLayer
{
    private readonly UISystem ui;
    private readonly Queue<Request> pending = new();
    private Request? shown;
    private GameObject? root;
    private Text? titleText;
    private Text? messageText;
    private Button? confirm;
    private Button? cancel;
    private Button? close;
    private Text? confirmText;
    private Text? cancelText;
    private Text? closeText;
    private string confirmSet = "";
    private string cancelSet = "";
    private string closeSet = "";

    internal DialogLayer(UISystem ui)
    {
        this.ui = ui;
        Style = DialogStyle.FromConfiguration();
        SetLabels(Style.confirmLabel, Style.cancelLabel, Style.closeLabel);
    }

    /// <summary>The shown engine's dialog layer.</summary>
    public static DialogLayer current => UISystem.Current.Dialogs;

    /// <summary>The look of dialogs built after it is set (set it before the first dialog).</summary>
    public DialogStyle Style { get; set; }

    /// <summary>Builds the view of the dialogs in place of the layer's plain one (set it before the first dialog).</summary>
    public Func<DialogView>? ViewFactory { get; set; }

    /// <summary>Whether Enter answers confirm and Escape cancel; a game that moves a focus over the buttons turns it off.</summary>
    public bool KeysAnswer { get; set; } = true;

    /// <summary>What a dialog's texts become before they are shown (a game's text layer); null shows them as given.</summary>
    public Func<string, string>? TextFilter { get; set; }

    private string Shown(string text) => TextFilter is null ? text : TextFilter(text);

    /// <summary>Sorting order of the dialog canvas (above every scene canvas).</summary>
    public const int SortingOrder = short.MaxValue;

    /// <summary>The labels the next dialogs' buttons carry, as shown (through <see cref="TextFilter"/>).</summary>
    public string confirmLabel => Shown(confirmSet);

    public string cancelLabel => Shown(cancelSet);

    public string closeLabel => Shown(closeSet);

    /// <summary>True while a dialog is shown.</summary>
    public bool IsOpen => shown is not null;

    /// <summary>Dialogs waiting behind the shown one.</summary>
    public int PendingCount => pending.Count;

    public DialogKind? CurrentKind => shown?.Kind;

    /// <summary>The shown dialog's title as shown (through <see cref="TextFilter"/>).</summary>
    public string? CurrentTitle => shown is null ? null : Shown(shown.Title);

    public string? CurrentMessage => shown is null ? null : Shown(shown.Message);

    /// <summary>The labels the shown dialog's buttons carry: (confirm, cancel) for a choice, (close, "") for a message.</summary>
    public (string first, string second) CurrentLabels => shown is null ? ("", "") : shown.Kind == DialogKind.Choice ? (Shown(shown.Confirm), Shown(shown.Cancel)) : (Shown(shown.Close), "");

    /// <summary>The canvas of the layer (made with the first dialog).</summary>
    public Canvas? canvas => root?.GetComponent<Canvas>();

    public Button? confirmButton => confirm;

    public Button? cancelButton => cancel;

    public Button? closeButton => close;

    /// <summary>Sets the labels of the confirm, cancel and close buttons of the dialogs asked for from now on.</summary>
    public void SetLabels(string confirmText, string cancelText, string closeText)
    {
        confirmSet = confirmText ?? "";
        cancelSet = cancelText ?? "";
        closeSet = closeText ?? "";
    }

    /// <summary>Shows a choice; <paramref name="callback"/> receives true when the player confirms, false when they cancel.</summary>
    public void ShowChoice(string title, string message, Action<bool>? callback)
        => Enqueue(new Request(DialogKind.Choice, title ?? "", message ?? "", confirmSet, cancelSet, closeSet, callback));

    /// <summary>Shows a message; <paramref name="callback"/> receives true when the player closes it.</summary>
    public void ShowMessage(string title, string message, Action<bool>? callback)
        => Enqueue(new Request(DialogKind.Message, title ?? "", message ?? "", confirmSet, cancelSet, closeSet, callback));

    /// <summary>Answers the shown dialog with confirm (a message: close). False when none is shown.</summary>
    public bool Confirm() => Answer(true);

    /// <summary>Answers the shown dialog with cancel (a message: close). False when none is shown.</summary>
    public bool Cancel() => Answer(shown?.Kind == DialogKind.Message);

    /// <summary>Closes the shown message (a choice: cancel). False when none is shown.</summary>
    public bool Close() => Cancel();

    private void Enqueue(Request request)
    {
        pending.Enqueue(request);
        if (shown is null)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (shown is not null || pending.Count == 0)
        {
            return;
        }
        var next = pending.Dequeue();
        Build();
        // Modal: an edit under way below the dialog ends, so typing does not reach it.
        ui.EventSystem.SetSelectedGameObject(null);
        shown = next;
        var title = Shown(next.Title);
        titleText!.text = title;
        messageText!.text = Shown(next.Message);
        bool choice = next.Kind == DialogKind.Choice;
        confirm!.gameObject.SetActive(choice);
        cancel!.gameObject.SetActive(choice);
        close!.gameObject.SetActive(!choice);
        confirmText!.text = Shown(next.Confirm);
        cancelText!.text = Shown(next.Cancel);
        closeText!.text = Shown(next.Close);
        root!.SetActive(true);
        Debug.Log("dialog: shown " + title);
    }

    private bool Answer(bool confirmed)
    {
        var request = shown;
        if (request is null)
        {
            return false;
        }
        shown = null;
        root?.SetActive(false);
        Debug.Log("dialog: answered " + Shown(request.Title));
        try
        {
            request.Callback?.Invoke(confirmed);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        ShowNext();
        return true;
    }

    internal void ProcessKeys()
    {
        if (shown is null || !KeysAnswer)
        {
            return;
        }
        var input = ui.Runtime.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            Confirm();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Cancel();
        }
    }

    private void Build()
    {
        if (root is not null && Object.Alive(root))
        {
            return;
        }
        var view = ViewFactory?.Invoke() ?? BuildPlain();
        root = view.root;
        Object.DontDestroyOnLoad(root);
        if (root.GetComponent<Canvas>() is { } canvasComponent)
        {
            canvasComponent.sortingOrder = SortingOrder;
        }
        titleText = view.title;
        messageText = view.message;
        (confirm, confirmText) = (view.confirm, view.confirmLabel);
        (cancel, cancelText) = (view.cancel, view.cancelLabel);
        (close, closeText) = (view.close, view.closeLabel);
        confirm.onClick.AddListener(() => Answer(true));
        cancel.onClick.AddListener(() => Answer(false));
        close.onClick.AddListener(() => Answer(true));
        root.SetActive(false);
    }

    /// <summary>The layer's own plain view: a backdrop, a panel, the texts and the buttons in the style's colours.</summary>
    private DialogView BuildPlain()
    {
        var s = Style;
        var plain = new GameObject("DialogLayer", new RectTransform());
        plain.AddComponent<Canvas>();

        var blocker = Child("Blocker", plain.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        blocker.gameObject.AddComponent<Image>().color = s.blockerColor;

        var panelSize = new Vector2(s.panelWidth, s.panelHeight);
        var buttonSize = new Vector2(s.buttonWidth, s.buttonHeight);
        var panel = Child("Panel", plain.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        panel.gameObject.AddComponent<Image>().color = s.panelColor;

        var title = Child("Title", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(panelSize.X - 80, s.titleSize * 1.6f));
        title.pivot = new Vector2(0.5f, 1);
        var titleLabel = title.gameObject.AddComponent<Text>();
        titleLabel.fontSize = s.titleSize;
        titleLabel.color = s.titleColor;
        titleLabel.alignment = TextAnchor.MiddleCenter;
        titleLabel.raycastTarget = false;

        var message = Child("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(panelSize.X - 80, panelSize.Y - 260));
        var messageLabel = message.gameObject.AddComponent<Text>();
        messageLabel.fontSize = s.messageSize;
        messageLabel.color = s.messageColor;
        messageLabel.alignment = TextAnchor.MiddleCenter;
        messageLabel.supportRichText = false;
        messageLabel.raycastTarget = false;

        float y = -panelSize.Y / 2 + buttonSize.Y / 2 + 40;
        float x = buttonSize.X / 2 + 40;
        var (cancelButton, cancelLabel) = MakeButton("Cancel", panel, new Vector2(-x, y), s);
        var (confirmButton, confirmLabel) = MakeButton("Confirm", panel, new Vector2(x, y), s);
        var (closeButton, closeLabel) = MakeButton("Close", panel, new Vector2(0, y), s);
        return new DialogView
        {
            root = plain,
            title = titleLabel,
            message = messageLabel,
            confirm = confirmButton,
            cancel = cancelButton,
            close = closeButton,
            confirmLabel = confirmLabel,
            cancelLabel = cancelLabel,
            closeLabel = closeLabel,
        };
    }

    private static (Button, Text) MakeButton(string name, Transform parent, Vector2 position, DialogStyle s)
    {
        var rt = Child(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(s.buttonWidth, s.buttonHeight));
        rt.gameObject.AddComponent<Image>().color = s.buttonColor;
        var button = rt.gameObject.AddComponent<Button>();
        var label = Child("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = s.labelSize;
        text.color = s.labelColor;
        text.alignment = TextAnchor.MiddleCenter;
        text.supportRichText = false;
        text.raycastTarget = false;
        return (button, text);
    }

    private static RectTransform Child(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private sealed record Request(DialogKind Kind, string Title, string Message, string Confirm, string Cancel, string Close, Action<bool>? Callback);
}
