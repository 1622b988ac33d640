namespace Framebeat.Engine.Rendering;

/// <summary>What a draw item draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad: <see cref="DrawItem.Texture"/>, <see cref="DrawItem.Source"/>, corners and colour.</summary>
    Sprite = 0,

    /// <summary>A sprite mask's shape, written to the stencil only (never visible). Listed in <see cref="DrawList.Masks"/>.</summary>
    Mask = 1,

    /// <summary>A polyline: screen points, widths, colour and texture offset in <see cref="DrawItem.Line"/>.</summary>
    Line = 2,

    /// <summary>Text laid out by the UI; its layout is in <see cref="DrawItem.Payload"/>.</summary>
    Text = 3,

    /// <summary>Anything else the UI draws; the backend reads <see cref="DrawItem.Payload"/>.</summary>
    Custom = 4,
}
