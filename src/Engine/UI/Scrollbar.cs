using System.Numerics;

namespace Framebeat.Engine.UI;

/// <summary>
/// A value from 0 to 1 with a handle of relative <see cref="size"/>. Vertical scrollbars run bottom to top, so a
/// scroll view's scrollbar reads 1 at the top. Dragging the handle or pressing the track moves the value.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float valueField;
    private float sizeField = 0.2f;
    private int stepsField;
    private Vector2 dragOffset;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? handleRect { get; set; }

    public ScrollbarDirection direction { get; set; } = ScrollbarDirection.BottomToTop;

    /// <summary>Position from 0 to 1.</summary>
    public float value
    {
        get
        {
            float v = valueField;
            if (stepsField > 1)
            {
                v = MathF.Round(v * (stepsField - 1)) / (stepsField - 1);
            }
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>Handle size as a fraction of the track (0..1).</summary>
    public float size
    {
        get => sizeField;
        set
        {
            sizeField = Math.Clamp(value, 0, 1);
            UpdateVisuals();
        }
    }

    /// <summary>Number of distinct positions; 0 or 1 for any.</summary>
    public int numberOfSteps
    {
        get => stepsField;
        set
        {
            stepsField = Math.Max(0, value);
            Set(valueField, true);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool sendCallback)
    {
        float before = value;
        valueField = Math.Clamp(input, 0, 1);
        float after = value;
        UpdateVisuals();
        if (sendCallback && before != after)
        {
            onValueChanged.Invoke(after);
        }
    }

    private bool Vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (handleRect is null)
        {
            return;
        }
        float v = value;
        if (Reversed)
        {
            v = 1 - v;
        }
        float start = v * (1 - sizeField);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Vertical)
        {
            min.Y = start;
            max.Y = start + sizeField;
        }
        else
        {
            min.X = start;
            max.X = start + sizeField;
        }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    private RectTransform? Track => handleRect?.parent as RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        dragOffset = Vector2.Zero;
        if (!IsInteractable() || handleRect is null || Track is null)
        {
            return;
        }
        if (RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position))
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, null, out var local);
            dragOffset = local - handleRect.rect.center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = Track;
        if (track is null || handleRect is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, null, out var local))
        {
            return;
        }
        var r = track.rect;
        var handleCenter = local - dragOffset;
        float free, pos;
        if (Vertical)
        {
            free = r.height * (1 - sizeField);
            pos = handleCenter.Y - r.yMin - r.height * sizeField / 2;
        }
        else
        {
            free = r.width * (1 - sizeField);
            pos = handleCenter.X - r.xMin - r.width * sizeField / 2;
        }
        float t = free <= 0 ? 0 : Math.Clamp(pos / free, 0, 1);
        value = Reversed ? 1 - t : t;
    }
}
