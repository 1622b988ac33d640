using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>
/// The look of every screen in one place (Config/Kit.json): one look per label role, per button role (with its five
/// states) and per panel role, the focus ring, the shared colours and the layout values. Read once per run; every
/// builder of the kit takes its values from <see cref="Current"/>.
/// </summary>
public sealed class KitStyle
{
    /// <summary>Name of the configuration section.</summary>
    public const string Section = "Kit";

    private static KitStyle? current;

    public Dictionary<TextRole, TextLook> texts = new();
    public Dictionary<ButtonRole, ButtonLook> buttons = new();
    public Dictionary<PanelRole, PanelLook> panels = new();
    public FocusRingLook focusRing = new();
    public KitPalette palette = new();
    public KitLayout layout = new();

    /// <summary>The style of the run, read on first use.</summary>
    public static KitStyle Current
    {
        get => current ??= Load();
        set => current = value;
    }

    /// <summary>Reads the style again (after the configuration changed).</summary>
    public static void Reload() => current = Load();

    public TextLook Text(TextRole role) => texts.TryGetValue(role, out var look) ? look : Fallback(texts, role);

    public ButtonLook Button(ButtonRole role) => buttons.TryGetValue(role, out var look) ? look : Fallback(buttons, role);

    public PanelLook Panel(PanelRole role) => panels.TryGetValue(role, out var look) ? look : Fallback(panels, role);

    private static T Fallback<TRole, T>(Dictionary<TRole, T> looks, TRole role) where TRole : notnull where T : new()
    {
        Framebeat.Engine.Debug.LogError($"Kit: the style has no look for {typeof(TRole).Name}.{role}; a plain one is used.");
        var look = new T();
        looks[role] = look;
        return look;
    }

    private static KitStyle Load() => Config.HasSection(Section) ? Config.Get<KitStyle>(Section) : new KitStyle();
}
