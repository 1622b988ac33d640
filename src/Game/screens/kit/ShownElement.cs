using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>
/// One element of the screens as the player sees it: its path of object names from its canvas, its kind ("button",
/// "slider", "scrollbar", "field", "focusable", "text" or "picture"), its rectangle in window pixels (origin top-left, the part
/// that scroll views leave in sight), the opacity its groups give it, whether it takes input and has the focus, and
/// its text.
/// </summary>
public sealed record ShownElement(string Path, string Kind, Rect Rect, float Alpha, bool Interactable, bool Focused, string Text)
{
    /// <summary>Its whole rectangle in window pixels (origin top-left), also where a scroll view hides part of it.</summary>
    public Rect FullRect { get; init; }

    /// <summary>The element's label (a button's label, or the text itself).</summary>
    public Text? Label { get; init; }

    /// <summary>The element's object.</summary>
    public Framebeat.Engine.GameObject? Object { get; init; }

    /// <summary>True when the player can see it and reach it: on screen, not transparent, inside its scroll view.</summary>
    public bool Visible => Alpha > 0.01f && Rect.width > 0.5f && Rect.height > 0.5f;

    /// <summary>True for what takes a press or the focus (not a plain text or picture).</summary>
    public bool IsControl => Kind is not ("text" or "picture");

    /// <summary>The last name of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}
