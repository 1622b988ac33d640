using System.Text;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// A single-line text input. Pressing it starts editing; typed characters are appended (Backspace removes the
/// last one), Ctrl+V adds the clipboard's text, and the text is shown in <see cref="textComponent"/>, the
/// <see cref="placeholder"/> showing while it is empty.
/// Enter, a press elsewhere or deselecting ends editing and raises <see cref="onEndEdit"/> with the text;
/// Escape restores the text from before editing and ends it the same way.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string textValue = "";
    private string original = "";
    private readonly StringBuilder buffer = new();
    private bool focused;

    /// <summary>Raised with the text after every change made by the player or by <see cref="text"/>.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty (a text or an image).</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public InputContentType contentType { get; set; }

    /// <summary>Colour of the caret shown at the end of the text while editing.</summary>
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Width of the caret in canvas units; 0 hides it.</summary>
    public float caretWidth { get; set; } = 3;

    /// <summary>Seconds between caret blinks; 0 keeps it shown.</summary>
    public float caretBlinkRate { get; set; } = 0.53f;

    private Image? caret;
    private float blink;

    /// <summary>True while the player is editing.</summary>
    public bool isFocused => focused;

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? input, bool notify)
    {
        input ??= "";
        if (characterLimit > 0 && input.Length > characterLimit)
        {
            input = input[..characterLimit];
        }
        if (string.Equals(input, textValue, StringComparison.Ordinal))
        {
            return;
        }
        textValue = input;
        Show();
        if (notify)
        {
            onValueChanged.Invoke(textValue);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        focused = false;
        PlaceCaret();
        base.OnDisable();
    }

    /// <summary>Starts editing, as a press does.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled)
        {
            return;
        }
        var es = UISystem.For(EngineRuntime.Current).EventSystem;
        if (!ReferenceEquals(es.currentSelectedGameObject, gameObject))
        {
            es.SetSelectedGameObject(gameObject);
        }
        if (!focused)
        {
            focused = true;
            original = textValue;
            blink = 0;
        }
        PlaceCaret();
    }

    /// <summary>Ends editing and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        PlaceCaret();
        var es = UISystem.For(EngineRuntime.Current).EventSystem;
        if (ReferenceEquals(es.currentSelectedGameObject, gameObject))
        {
            es.SetSelectedGameObject(null);
        }
        onEndEdit.Invoke(textValue);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    protected override void Update()
    {
        base.Update();
        if (!focused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = UISystem.For(EngineRuntime.Current).Runtime.Input;
        var typed = input.InputString;
        if (input.GetKeyDown(Key.V) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
        {
            Paste(input.ClipboardText());
        }
        bool submit = input.GetKeyDown(Key.Enter);
        bool erase = input.GetKeyDown(Key.Backspace);
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(original, true);
            DeactivateInputField();
            return;
        }
        if (typed.Length > 0)
        {
            buffer.Clear();
            buffer.Append(textValue);
            bool sawErase = false, sawSubmit = false;
            foreach (char c in typed)
            {
                if (c == '\b')
                {
                    sawErase = true;
                    if (buffer.Length > 0)
                    {
                        int cut = buffer.Length >= 2 && char.IsLowSurrogate(buffer[^1]) ? 2 : 1;
                        buffer.Length -= cut;
                    }
                }
                else if (c is '\r' or '\n')
                {
                    sawSubmit = true;
                }
                else if (!char.IsControl(c) && Accepts(c, buffer.Length) && (characterLimit <= 0 || buffer.Length < characterLimit))
                {
                    buffer.Append(c);
                }
            }
            erase &= !sawErase;
            submit |= sawSubmit;
            if (erase && buffer.Length > 0)
            {
                buffer.Length--;
            }
            SetText(buffer.ToString(), true);
        }
        else if (erase && textValue.Length > 0)
        {
            SetText(textValue[..^1], true);
        }
        if (submit)
        {
            DeactivateInputField();
            return;
        }
        blink += Time.unscaledDeltaTime;
        PlaceCaret();
    }

    /// <summary>
    /// Adds <paramref name="pasted"/> at the end of the text, as Ctrl+V does: its line breaks are kept as "\n" when
    /// <see cref="pasteKeepsLines"/>, else become spaces; other control characters are left out.
    /// </summary>
    public void Paste(string pasted)
    {
        ArgumentNullException.ThrowIfNull(pasted);
        buffer.Clear();
        buffer.Append(textValue);
        foreach (char c in pasted.Replace("\r\n", "\n", StringComparison.Ordinal))
        {
            char k = c == '\r' ? '\n' : c;
            if (k == '\n' && !pasteKeepsLines)
            {
                k = ' ';
            }
            if ((k == '\n' || !char.IsControl(k)) && Accepts(k, buffer.Length) && (characterLimit <= 0 || buffer.Length < characterLimit))
            {
                buffer.Append(k);
            }
        }
        SetText(buffer.ToString(), true);
    }

    /// <summary>Whether a paste keeps its line breaks (a field for a list, one item a line).</summary>
    public bool pasteKeepsLines { get; set; }

    /// <summary>Shows the caret after the last character while editing (blinking), hides it otherwise.</summary>
    private void PlaceCaret()
    {
        var t = textComponent;
        bool show = focused && t is not null && caretWidth > 0 && (caretBlinkRate <= 0 || (int)(blink / caretBlinkRate) % 2 == 0);
        if (!show)
        {
            if (caret is not null && Object.Alive(caret))
            {
                caret.enabled = false;
            }
            return;
        }
        if (caret is null || !Object.Alive(caret))
        {
            var go = GameObject.Create<RectTransform>("Caret", t!.transform);
            caret = go.AddComponent<Image>();
            caret.raycastTarget = false;
            var crt = (RectTransform)go.transform;
            crt.pivot = new System.Numerics.Vector2(0, 0);
        }
        var (bottom, height) = t!.GetEndCaret();
        var rt = (RectTransform)caret.transform;
        // The caret's anchors sit at the centre of the text's rectangle, whose local origin is its pivot.
        var tr = t.rectTransform.rect;
        var centre = tr.center;
        rt.anchoredPosition = bottom - centre;
        rt.sizeDelta = new System.Numerics.Vector2(caretWidth, height);
        caret.color = caretColor;
        caret.enabled = true;
    }

    private bool Accepts(char c, int position) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void Show()
    {
        if (textComponent is not null)
        {
            textComponent.supportRichText = false;
            textComponent.text = textValue;
        }
        if (placeholder is not null)
        {
            placeholder.enabled = textValue.Length == 0;
        }
    }
}
