using System.Globalization;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Library;
using Library.Import;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// Song selection's Import page: a field for the paths of songs to import, typed or pasted with Ctrl+V (one a line,
/// or several in quotes), and Import (or Enter) to start. Every path is checked first: one that does not exist or
/// cannot be read is named on the page and nothing starts, so that the player can correct it; otherwise the page
/// closes and the paths go to <see cref="ImportManager"/>, whose progress and summary <see cref="ImportOverlay"/> shows.
/// </summary>
public sealed class ImportPage : Behaviour
{
    public InputField field = null!;
    public Text message = null!;
    public ImportTexts texts = new();

    /// <summary>The paths last handed to the import (tests).</summary>
    public IReadOnlyList<string> LastStarted { get; private set; } = [];

    /// <summary>Builds the page (hidden) as the last child of <paramref name="screen"/>'s root.</summary>
    public static ImportPage Build(ScreenParts screen, ImportTexts texts)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(texts);
        var layer = Kit.Region(screen.root.transform, "ImportPage", Place.Fill());
        var page = layer.gameObject.AddComponent<ImportPage>();
        page.texts = texts;
        Kit.Panel(layer, "Shade", Place.Fill(), PanelRole.Shade, blocksPointer: true);
        var size = new Vector2(1300f, 720f);
        var panel = Kit.Panel(layer, "Panel", Place.Center(size), PanelRole.Page, blocksPointer: true).rectTransform;
        screen.layout.Arrange(panel, Place.Center(size), Place.Center(new Vector2(1000f, 1100f)));
        Kit.Label(panel, "Title", Place.TopBand(80f, 36f, 48f, 48f), TextRole.Title, texts.importTitle);
        var hint = Kit.Label(panel, "Hint", Place.TopBand(90f, 126f, 48f, 48f), TextRole.Body, texts.importHint);
        Kit.Fit(hint, wrap: true, hint.minFontSize);
        var fieldRect = Kit.Region(panel, "Paths", Place.Margins(48f, 236f, 48f, 260f));
        page.field = Kit.TextField(fieldRect, TextRole.Value, texts.importPlaceholder, TextAnchor.UpperLeft, wrap: true);
        page.field.pasteKeepsLines = true;
        page.field.onEndEdit.AddListener(_ => page.OnEndEdit());
        page.message = Kit.Label(panel, "Message", Place.BottomBand(110f, 136f, 48f, 48f), TextRole.Body, null);
        Kit.Fit(page.message, wrap: true, page.message.minFontSize);
        page.message.color = Kit.Style.palette.warning;
        var row = Kit.Region(panel, "Buttons", Place.BottomBand(96f, 32f, 48f, 48f));
        var cancel = Kit.Button(Kit.Region(row, "Left", Place.Column(0, 2, 60f)), "Cancel", Place.Fill(), ButtonRole.Secondary, texts.importCancel, page.Close);
        var start = Kit.Button(Kit.Region(row, "Right", Place.Column(1, 2, 60f)), "Import", Place.Fill(), ButtonRole.Primary, texts.importStart, page.Submit);
        _ = cancel;
        _ = start;
        Kit.Layer(layer.gameObject, page.Close, page.field.GetComponent<Focusable>());
        layer.gameObject.SetActive(false);
        return page;
    }

    /// <summary>True while the page is shown.</summary>
    public bool IsShown => gameObject.activeInHierarchy;

    /// <summary>Opens the page with an empty field, ready for typing.</summary>
    public void Open()
    {
        field.SetTextWithoutNotify("");
        message.text = "";
        gameObject.SetActive(true);
        field.ActivateInputField();
    }

    public void Close()
    {
        if (field.isFocused)
        {
            field.DeactivateInputField();
        }
        gameObject.SetActive(false);
    }

    /// <summary>Enter ends the typing and starts the import; Escape, or a press elsewhere, only ends the typing.</summary>
    private void OnEndEdit()
    {
        if (IsShown && Input.GetKeyDown(Key.Enter))
        {
            Submit();
        }
    }

    /// <summary>Starts the import of the field's paths, or says on the page what is wrong with them.</summary>
    public void Submit()
    {
        var paths = ImportPaths.Parse(field.text);
        string? problem = Check(paths, texts);
        if (problem is not null)
        {
            message.text = problem;
            Debug.Log("select: import page: " + problem.Replace('\n', ' '));
            field.ActivateInputField();
            return;
        }
        LastStarted = paths;
        Close();
        ImportManager.Instance?.Import([.. paths]);
    }

    /// <summary>What keeps <paramref name="paths"/> from being imported (one line per path at fault), or null.</summary>
    public static string? Check(IReadOnlyList<string> paths, ImportTexts texts)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(texts);
        if (paths.Count == 0)
        {
            return ScreenText.Get(texts.importEmpty);
        }
        string notFound = ScreenText.Get(texts.importNotFound), unreadable = ScreenText.Get(texts.importUnreadable);
        var faults = paths.Select(p => (p, why: ImportPaths.Problem(p, notFound, unreadable))).Where(x => x.why is not null)
            .Select(x => string.Format(CultureInfo.InvariantCulture, ScreenText.Get(texts.importFault), x.p, x.why)).ToList();
        return faults.Count == 0 ? null : string.Join("\n", faults);
    }
}
