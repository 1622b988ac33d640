using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// Placement of a UI element: a rectangle placed against its parent's rectangle by anchors (fractions of the
/// parent rectangle), a pivot (fraction of its own rectangle) and an anchored position (pivot offset from the
/// anchor reference point). Local units are canvas units (reference pixels), y up.
/// <para>The anchored position is kept when the parent's rectangle changes size, and when the element is
/// re-parented without keeping its world placement (as templates are instantiated). Setting
/// <see cref="Transform.localPosition"/> moves the anchored position with it.</para>
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector2 size = new(100, 100);
    private Vector3 syncedLocal;
    private bool syncing;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            if (anchorMinValue != value)
            {
                anchorMinValue = value;
                Relayout();
            }
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            if (anchorMaxValue != value)
            {
                anchorMaxValue = value;
                Relayout();
            }
        }
    }

    /// <summary>The point the element is placed and turned about, as a fraction of its own rectangle (0,0 lower-left).</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            if (pivotValue != value)
            {
                pivotValue = value;
                Relayout(forceChildren: true);
            }
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set
        {
            if (anchoredPositionValue != value)
            {
                anchoredPositionValue = value;
                Relayout();
            }
        }
    }

    /// <summary>Anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, localPosition.Z);
        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y);
            syncing = true;
            localPosition = new Vector3(localPosition.X, localPosition.Y, value.Z);
            syncing = false;
            Relayout();
        }
    }

    /// <summary>Size minus the size the anchors span (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            if (sizeDeltaValue != value)
            {
                sizeDeltaValue = value;
                Relayout();
            }
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            sizeDeltaValue -= delta;
            anchoredPositionValue += delta * (Vector2.One - pivotValue);
            Relayout();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            sizeDeltaValue += delta;
            anchoredPositionValue += delta * pivotValue;
            Relayout();
        }
    }

    /// <summary>The rectangle in local units: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect rect => new(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var parentSize = ParentRect().size;
        var d = sizeDeltaValue;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0)
        {
            d.X = value - span;
        }
        else
        {
            d.Y = value - span;
        }
        sizeDelta = d;
    }

    /// <summary>Writes the four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Writes the four corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Lays this element out against its parent again (used by canvases when the window changes).</summary>
    public void ForceUpdateRectTransforms() => Relayout(forceChildren: true);

    private Rect ParentRect() => parentRef is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference(in Rect parent)
        => new(parent.x + parent.width * (anchorMinValue.X + (anchorMaxValue.X - anchorMinValue.X) * pivotValue.X),
               parent.y + parent.height * (anchorMinValue.Y + (anchorMaxValue.Y - anchorMinValue.Y) * pivotValue.Y));

    private void Relayout(bool forceChildren = false)
    {
        var parent = ParentRect();
        var newSize = new Vector2(
            parent.width * (anchorMaxValue.X - anchorMinValue.X) + sizeDeltaValue.X,
            parent.height * (anchorMaxValue.Y - anchorMinValue.Y) + sizeDeltaValue.Y);
        bool sizeChanged = newSize != size;
        size = newSize;
        var reference = AnchorReference(parent);
        var local = new Vector3(reference + anchoredPositionValue, localPosition.Z);
        syncing = true;
        try
        {
            localPosition = local;
        }
        finally
        {
            syncing = false;
        }
        syncedLocal = local;
        if (sizeChanged || forceChildren)
        {
            hasChanged = true;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                {
                    child.Relayout();
                }
            }
        }
    }

    protected override void OnPlacementChanged()
    {
        if (syncing)
        {
            return;
        }
        var local = localPosition;
        if (local == syncedLocal)
        {
            return;
        }
        syncedLocal = local;
        var reference = AnchorReference(ParentRect());
        anchoredPositionValue = new Vector2(local.X, local.Y) - reference;
    }

    protected override void OnTransformParentChanged() => Relayout(forceChildren: true);

    protected internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        var local = localPosition;
        syncedLocal = local;
        anchoredPositionValue = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
        Relayout(forceChildren: true);
    }
}
