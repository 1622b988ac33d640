using System.Numerics;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Manager;
using Persistent;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings.Content;

/// <summary>
/// The controls page: the menus' eight keys and the keys that are fingers in a play, each a button that shows its key;
/// pressing one waits for the next key pressed (Esc, or the gamepad's B, leaves it as it was), which takes its place.
/// A key that another of the same kind holds changes places with it; the back (and pause) key cannot be a finger and
/// a finger cannot be the back key. "恢复默认" goes back to the game's keys. The choice is the settings record's
/// <see cref="Settings.controls"/>, kept with the settings when the screen is left.
/// </summary>
public class ControlsPage : ContentBase
{
    public SettingsPage? page;
    public RectTransform? body;
    public ControlsTexts texts = new();
    public ScreenCanvas? layout;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly List<Button> menuButtons = new();
    private readonly List<Button> fingerButtons = new();
    private Text? status;
    private bool built;

    /// <summary>The key being chosen: a menu key (0..7) or a finger slot (8 and on); −1 when none.</summary>
    public int Capturing { get; private set; } = -1;

    protected override void Start() => thisButton?.onClick.AddListener(Open);

    protected override void OnDestroy()
    {
        thisButton?.onClick.RemoveListener(Open);
        Suspend(false);
    }

    protected override void OnDisable() => StopCapture();

    public void Open()
    {
        page?.Show();
        if (!built && body is not null)
        {
            built = true;
            Build(body);
        }
        Show();
    }

    /// <summary>The menus' keys of the settings, in the order of <see cref="ControlsTexts.menuNames"/>.</summary>
    public static Key[] MenuKeys(ControlKeys? keys)
    {
        var d = new ControlKeys();
        return
        [
            MenuInput.KeyNamed(keys?.up, d.up), MenuInput.KeyNamed(keys?.down, d.down), MenuInput.KeyNamed(keys?.left, d.left),
            MenuInput.KeyNamed(keys?.right, d.right), MenuInput.KeyNamed(keys?.confirm, d.confirm), MenuInput.KeyNamed(keys?.back, d.back),
            MenuInput.KeyNamed(keys?.pageLeft, d.pageLeft), MenuInput.KeyNamed(keys?.pageRight, d.pageRight),
        ];
    }

    /// <summary>Starts choosing key <paramref name="slot"/> (a menu key 0..7, a finger 8 and on).</summary>
    public void Capture(int slot)
    {
        Capturing = slot;
        Suspend(true);
        Show();
        Say(texts.prompt);
    }

    /// <summary>Gives slot <paramref name="slot"/> the key <paramref name="key"/>; false (with the reason shown) when it is refused.</summary>
    public bool Assign(int slot, Key key)
    {
        var controls = Settings.controls ?? new ControlKeys();
        var menu = MenuKeys(controls);
        var fingers = FingerKeys(controls);
        if (slot < menu.Length)
        {
            if (slot == 5 && fingers.Contains(key))
            {
                Say(texts.refusedBack);
                return false;
            }
            int other = Array.IndexOf(menu, key);
            if (other >= 0)
            {
                menu[other] = menu[slot];
            }
            menu[slot] = key;
        }
        else
        {
            int i = slot - menu.Length;
            if (key == menu[5])
            {
                Say(texts.refused);
                return false;
            }
            int other = fingers.IndexOf(key);
            if (other >= 0)
            {
                fingers[other] = fingers[i];
            }
            fingers[i] = key;
        }
        Settings.controls = new ControlKeys
        {
            up = menu[0].ToString(),
            down = menu[1].ToString(),
            left = menu[2].ToString(),
            right = menu[3].ToString(),
            confirm = menu[4].ToString(),
            back = menu[5].ToString(),
            pageLeft = menu[6].ToString(),
            pageRight = menu[7].ToString(),
            fingers = [.. fingers.Select(static k => k.ToString())],
        };
        FocusNavigator.Current?.Input.Rebind();
        NotifyChanged();
        Debug.Log($"controls: {(slot < menu.Length ? "menu key " + slot : "finger " + (slot - menu.Length))} is {key}");
        Say("");
        Show();
        return true;
    }

    /// <summary>Back to the game's keys.</summary>
    public void Reset()
    {
        Settings.controls = new ControlKeys();
        FocusNavigator.Current?.Input.Rebind();
        NotifyChanged();
        Debug.Log("controls: the default keys");
        Say("");
        Show();
    }

    public override void ShowSetting() => Show();

    /// <summary>The finger keys of the settings, or the configured ones.</summary>
    public static List<Key> FingerKeys(ControlKeys? keys) => ControlKeys.Fingers(keys, KeyFingerManager.ConfiguredKeys());

    protected override void Update()
    {
        if (Capturing < 0)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.B))
        {
            StopCapture();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (key is not (Key.Escape or Key.F11) && Input.GetKeyDown(key))
            {
                int slot = Capturing;
                StopCapture();
                Assign(slot, key);
                return;
            }
        }
    }

    private void StopCapture()
    {
        if (Capturing < 0)
        {
            return;
        }
        Capturing = -1;
        Show();
        // The key that ended the choice is not also a key for the menus.
        StartCoroutine(ResumeNextFrame());
    }

    private System.Collections.IEnumerator ResumeNextFrame()
    {
        yield return null;
        Suspend(false);
    }

    private static void Suspend(bool on)
    {
        if (FocusNavigator.Current is { } navigator)
        {
            navigator.Suspended = on;
        }
    }

    private void Say(string text)
    {
        if (status is not null)
        {
            ScreenText.Set(status, text);
        }
    }

    private void Show()
    {
        if (!built)
        {
            return;
        }
        var controls = Settings.controls;
        var menu = MenuKeys(controls);
        for (int i = 0; i < menuButtons.Count; i++)
        {
            SetLabel(menuButtons[i], Capturing == i ? ScreenText.Get(texts.waiting) : KeyNames.Of(menu[i]));
        }
        var fingers = FingerKeys(controls);
        for (int i = 0; i < fingerButtons.Count; i++)
        {
            bool has = i < fingers.Count;
            fingerButtons[i].gameObject.SetActive(has);
            if (has)
            {
                SetLabel(fingerButtons[i], Capturing == menu.Length + i ? "…" : KeyNames.Of(fingers[i]));
            }
        }
    }

    private static void SetLabel(Button button, string text)
    {
        if (Kit.LabelOf(button) is { } label)
        {
            label.text = text;
        }
    }

    private void Build(RectTransform area)
    {
        var menuArea = Kit.Region(area, "Menu Keys", Place.LeftBand(560f, 0f, 0f, 110f));
        var fingerArea = Kit.Region(area, "Finger Keys", Place.Margins(620f, 0f, 0f, 110f));
        layout?.Arrange(menuArea, Place.LeftBand(560f, 0f, 0f, 110f), Place.TopBand(560f));
        layout?.Arrange(fingerArea, Place.Margins(620f, 0f, 0f, 110f), Place.Margins(0f, 600f, 0f, 110f));
        Kit.Label(menuArea, "Heading", Place.TopBand(50f), TextRole.Heading, texts.menuHeading);
        var rows = Kit.Region(menuArea, "Rows", Place.Margins(0f, 64f, 0f, 0f));
        int count = texts.menuNames.Length;
        for (int i = 0; i < 8; i++)
        {
            var row = Kit.Region(rows, "Menu " + i, Place.Row(i, 8, 8f));
            Kit.Label(row, "Name", Place.Margins(8f, 0f, 240f, 0f), TextRole.Label, i < count ? texts.menuNames[i] : "");
            int slot = i;
            menuButtons.Add(Kit.Button(row, "Key", Place.RightBand(220f), ButtonRole.Secondary, "", () => Capture(slot)));
        }

        Kit.Label(fingerArea, "Heading", Place.TopBand(50f), TextRole.Heading, texts.fingersHeading);
        var grid = Kit.Region(fingerArea, "Grid", Place.Margins(0f, 64f, 0f, 0f));
        const int Columns = 8;
        int slots = Math.Max(FingerKeys(null).Count, 40);
        int gridRows = (slots + Columns - 1) / Columns;
        for (int i = 0; i < slots; i++)
        {
            var cell = Kit.Region(grid, "Cell " + i, Place.Fraction(0f, 0f, 1f, 1f));
            Place.Fraction((i % Columns) / (float)Columns, 1f - (((i / Columns) + 1) / (float)gridRows), ((i % Columns) + 1) / (float)Columns, 1f - ((i / Columns) / (float)gridRows), 5f).ApplyTo(cell);
            int slot = 8 + i;
            var button = Kit.Button(cell, "Finger " + i, Place.Fill(), ButtonRole.Secondary, "", () => Capture(slot));
            fingerButtons.Add(button);
        }

        var bottom = Kit.Region(area, "Bottom", Place.BottomBand(90f));
        status = Kit.Label(bottom, "Status", Place.Margins(0f, 0f, 300f, 46f), TextRole.Detail, "");
        status.color = Kit.Style.palette.warning;
        Kit.Fit(Kit.Label(bottom, "Gamepad", Place.Margins(0f, 40f, 300f, 0f), TextRole.Caption, texts.gamepadHint), wrap: true, minSize: 14f);
        Kit.Button(bottom, "Reset", Place.Right(new Vector2(260f, 80f)), ButtonRole.Secondary, texts.reset, Reset);
    }
}
