using Framebeat.Engine;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings;

/// <summary>
/// A page over the settings list (the calibration, the note guide, the about page): hidden until opened; its close
/// button, or Esc, hides it again. One page is open at a time.
/// </summary>
public class SettingsPage : Behaviour
{
    public Button? closeButton;
    public Text? title;

    /// <summary>The card the page's content sits on.</summary>
    public RectTransform? card;

    /// <summary>The open page, if any.</summary>
    public static SettingsPage? Open { get; private set; }

    /// <summary>Raised when the page is hidden (by any way).</summary>
    public event Action onClosed = static () => { };

    public bool IsOpen => gameObject.activeSelf;

    protected override void Awake() => closeButton?.onClick.AddListener(Close);

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(Close);
        if (ReferenceEquals(Open, this))
        {
            Open = null;
        }
    }

    public void Show()
    {
        if (Open is { } other && !ReferenceEquals(other, this))
        {
            other.Close();
        }
        Open = this;
        gameObject.SetActive(true);
    }

    public void Close()
    {
        if (ReferenceEquals(Open, this))
        {
            Open = null;
        }
        if (gameObject.activeSelf)
        {
            gameObject.SetActive(false);
            onClosed();
        }
    }
}
