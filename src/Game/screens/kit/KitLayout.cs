using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>
/// The kit's layout values. A screen's canvas is at least <see cref="referenceWidth"/> × <see cref="referenceHeight"/>
/// units in both directions (the two swap in a portrait window), so a layout made for that size fits every window and
/// a window of another shape only adds room; each screen lays its regions out against its safe area, the canvas
/// less <see cref="safeMarginX"/> and <see cref="safeMarginY"/>.
/// </summary>
public sealed class KitLayout
{
    [Between(320, 7680)]
    public float referenceWidth = 1920f;
    [Between(240, 4320)]
    public float referenceHeight = 1080f;

    /// <summary>Canvas units left free at the left and right edges, and at the top and bottom.</summary>
    [Between(0, 400)]
    public float safeMarginX = 48f;
    [Between(0, 400)]
    public float safeMarginY = 36f;

    /// <summary>A window narrower than this (width ÷ height) is laid out as a portrait one.</summary>
    [Between(0.2, 5)]
    public float portraitBelowAspect = 1f;

    /// <summary>The safe area is no wider than this many times its height (very wide windows keep the middle).</summary>
    [Between(1, 10)]
    public float maxAspect = 2.4f;

    /// <summary>The shorter side of every control, in canvas units, at the least (what a finger or a pointer needs).</summary>
    [Between(0, 400)]
    public float minTarget = 48f;
}
