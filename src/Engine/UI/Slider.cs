using System.Numerics;

namespace Framebeat.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when asked) that the player
/// sets by pressing or dragging along the slider. Its fill and handle rectangles follow the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersField;
    private float valueField;

    /// <summary>Raised with the new value when the value changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            Set(valueField, true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(valueField, true);
        }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, true);
        }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float normalizedValue
    {
        get => minValueField == maxValueField ? 0 : Math.Clamp((valueField - minValueField) / (maxValueField - minValueField), 0, 1);
        set => this.value = minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0, 1);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float input)
    {
        float lo = Math.Min(minValueField, maxValueField), hi = Math.Max(minValueField, maxValueField);
        float v = Math.Clamp(input, lo, hi);
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        if (valueField == v)
        {
            UpdateVisuals();
            return;
        }
        valueField = v;
        UpdateVisuals();
        if (sendCallback)
        {
            onValueChanged.Invoke(v);
        }
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        int axis = Vertical ? 1 : 0;
        float n = normalizedValue;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                Set(ref min, axis, 1 - n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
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
        var area = handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? transform as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out var local))
        {
            return;
        }
        var r = area.rect;
        float t = Vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        t = Math.Clamp(t, 0, 1);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
