using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>What an element needs to draw itself in one frame.</summary>
public readonly struct UIDrawContext
{
    internal UIDrawContext(Matrix4x4 worldToScreen, float alpha, SortKey sort, Canvas canvas)
    {
        WorldToScreen = worldToScreen;
        Alpha = alpha;
        Sort = sort;
        Canvas = canvas;
    }

    /// <summary>Canvas world (screen pixels, origin bottom-left) to back-buffer pixels (origin top-left).</summary>
    public Matrix4x4 WorldToScreen { get; }

    /// <summary>Product of the canvas groups above the element.</summary>
    public float Alpha { get; }

    public SortKey Sort { get; }

    public Canvas Canvas { get; }
}
