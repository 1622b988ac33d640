using Scenes.PublicScripts;
using System.Globalization;
using System.Numerics;
using System.Text;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings.Content;

/// <summary>
/// The about page: the game's name and version, the libraries it is built on with their licences, and the full text
/// of the licences of its fonts and of its generated content (packaged text files, shown as written). Its row's
/// button opens it.
/// </summary>
public class AboutUS : ContentBase
{
    public SettingsPage? page;

    /// <summary>The scroll view's content: the page's texts are stacked in it, and it is sized to them.</summary>
    public RectTransform? content;

    public AboutConfig about = new();

    private bool built;

    protected override void Start()
    {
        thisButton?.onClick.AddListener(Open);
        UtilityCode.Language.Instance.Changed += Forget;
    }

    protected override void OnDestroy()
    {
        thisButton?.onClick.RemoveListener(Open);
        UtilityCode.Language.Instance.Changed -= Forget;
    }

    /// <summary>The language changed: the page is written again the next time it opens.</summary>
    private void Forget()
    {
        if (!built || content is null) return;
        built = false;
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            Object.Destroy(content.GetChild(i).gameObject);
        }
    }

    public void Open()
    {
        page?.Show();
        if (built || content is null)
        {
            return;
        }
        built = true;
        float y = 0f;
        var palette = Kit.Style.palette;
        Add(Header(about), 28f, palette.ink, true, ref y);
        foreach (var licence in about.licences)
        {
            y += 24f;
            Add("<b>" + ScreenText.Get(licence.HeadingKey) + "</b>", 30f, palette.accent, true, ref y);
            y += 6f;
            var file = Resources.Load<TextAsset>(licence.path);
            Add(file is null ? ScreenText.Format("settings.about.missingFile", licence.path) : file.text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd(), 22f, palette.dim, false, ref y);
        }
        content.sizeDelta = new Vector2(content.sizeDelta.X, y + 40f);
    }

    private void Add(string value, float size, Color color, bool rich, ref float y)
    {
        var rect = Kit.Region(content!, "Text", Place.TopBand(10f, y, 0f, 20f));
        var text = Kit.Label(rect, TextRole.Body, null, TextAnchor.UpperLeft);
        text.fontSize = size;
        text.color = color;
        text.minFontSize = 0f;
        text.supportRichText = rich;
        text.lineSpacing = 1.1f;
        text.text = value;
        float height = text.preferredHeight;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        y += height;
    }

    /// <summary>The game's version, as the title and --version show it.</summary>
    public static string Version() => Application.version;

    /// <summary>The page's first block (rich text): the game and its version, the summary, and the libraries.</summary>
    public static string Header(AboutConfig about)
    {
        ArgumentNullException.ThrowIfNull(about);
        var text = new StringBuilder();
        text.Append("<size=48><b>").Append(ScreenText.Get(about.gameName)).Append("</b></size>   ").Append(ScreenText.Format("settings.about.version", Version())).Append('\n');
        text.Append(ScreenText.Get(about.summary)).Append('\n');
        text.Append("\n<b>").Append(ScreenText.Get("settings.about.libraries")).Append("</b>\n");
        foreach (var library in about.libraries)
        {
            var licence = UtilityCode.Language.Instance.Knows(library.LicenceKey) ? ScreenText.Get(library.LicenceKey) : library.licence;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} {1}  ·  {2}  ·  {3}\n", library.name, library.version, licence, ScreenText.Get(library.UseKey)));
        }
        return text.ToString().TrimEnd();
    }
}
