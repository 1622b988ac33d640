using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>
/// The look of every screen in one place (Config/Kit.json): one look per label role, per button role (with its five
/// states) and per panel role, the focus ring, the shared colours and the layout values. Read once per run; every
/// builder of the kit takes its values from <see cref="Current"/>.
/// </summary>
[ConfigSection("Kit")]
public sealed class KitStyle
{
    private static KitStyle? current;

    public TextLooks texts = new();
    public ButtonLooks buttons = new();
    public PanelLooks panels = new();
    public FocusRingLook focusRing = new();
    public KitPalette palette = new();
    public KitLayout layout = new();

    /// <summary>The style of the run, read on first use.</summary>
    public static KitStyle Current
    {
        get => current ??= Config.Load<KitStyle>();
        set => current = value;
    }

    /// <summary>Reads the style again (after the configuration changed).</summary>
    public static void Reload() => current = Config.Load<KitStyle>();

    public TextLook Text(TextRole role) => texts.Of(role);

    public ButtonLook Button(ButtonRole role) => buttons.Of(role);

    public PanelLook Panel(PanelRole role) => panels.Of(role);
}
