using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>What <see cref="Kit.Screen"/> makes: a screen's root canvas and the parts every screen has.</summary>
public sealed class ScreenParts
{
    public required GameObject root;
    public required Canvas canvas;

    /// <summary>The whole screen's group: its fades animate the alpha, and it switches the screen's input off.</summary>
    public required CanvasGroup group;

    /// <summary>The screen's state machine, when it was given clips.</summary>
    public Animator? animator;

    public required ScreenCanvas layout;

    /// <summary>The whole canvas, drawn under everything else: backdrops and shades that reach the window's edges.</summary>
    public required RectTransform back;

    /// <summary>The canvas less the kit's margins: the screen's regions are laid out in it.</summary>
    public required RectTransform safe;

    /// <summary>The screen's focus layer.</summary>
    public required FocusScope layer;

    /// <summary>The whole canvas; what is added to it is drawn over the screen (a layer over it).</summary>
    public RectTransform Full => (RectTransform)root.transform;
}
