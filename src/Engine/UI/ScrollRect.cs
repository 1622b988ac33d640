using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/>; on release the content keeps
/// its speed and slows down (inertia), and past an end it springs back (elastic). Its scrollbars follow the
/// position (vertical value 1 when the top of the content is shown) and move the content when changed.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? verticalBar;
    private Scrollbar? horizontalBar;
    private Vector2 velocityValue;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect prevViewBounds;
    private Rect prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    private readonly Action<float> onVerticalBar;
    private readonly Action<float> onHorizontalBar;

    public ScrollRect()
    {
        onVerticalBar = v => SetNormalizedPosition(v, 1);
        onHorizontalBar = v => SetNormalizedPosition(v, 0);
    }

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Time in seconds to spring back from past an end.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per mouse-wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set
        {
            verticalBar?.onValueChanged.RemoveListener(onVerticalBar);
            verticalBar = value;
            if (isActiveAndEnabled)
            {
                verticalBar?.onValueChanged.AddListener(onVerticalBar);
            }
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set
        {
            horizontalBar?.onValueChanged.RemoveListener(onHorizontalBar);
            horizontalBar = value;
            if (isActiveAndEnabled)
            {
                horizontalBar?.onValueChanged.AddListener(onHorizontalBar);
            }
        }
    }

    private RectTransform ViewRect => viewport ?? (RectTransform)transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's bottom end shown, 1 with its top end shown.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.height <= viewBounds.height)
            {
                return viewBounds.yMin > contentBounds.yMin ? 1 : 0;
            }
            return (viewBounds.yMin - contentBounds.yMin) / (contentBounds.height - viewBounds.height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.width <= viewBounds.width)
            {
                return viewBounds.xMin > contentBounds.xMin ? 1 : 0;
            }
            return (viewBounds.xMin - contentBounds.xMin) / (contentBounds.width - viewBounds.width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>Stops the inertia.</summary>
    public void StopMovement() => velocityValue = Vector2.Zero;

    protected override void Awake() => UIElement.EnsureRect(this);

    protected override void OnEnable()
    {
        verticalBar?.onValueChanged.AddListener(onVerticalBar);
        horizontalBar?.onValueChanged.AddListener(onHorizontalBar);
    }

    protected override void OnDisable()
    {
        verticalBar?.onValueChanged.RemoveListener(onVerticalBar);
        horizontalBar?.onValueChanged.RemoveListener(onHorizontalBar);
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled)
        {
            return;
        }
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, null, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || !isActiveAndEnabled)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, null, out var local))
        {
            return;
        }
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewBounds.width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>The wheel moves the content (a wheel turned away from the player shows what is above).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.scrollDelta;
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            delta.X = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }
        velocityValue = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis);
                float speed = Get(velocityValue, axis);
                float pos = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                    pos += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                Put(ref velocityValue, axis, speed);
                Put(ref position, axis, pos);
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, Math.Min(dt * 10, 1));
        }
        UpdateBounds();
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.anchoredPosition;
            hasPrev = true;
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (verticalBar is not null)
        {
            float size = contentBounds.height > 0 ? Math.Clamp((viewBounds.height - MathF.Abs(offset.Y)) / contentBounds.height, 0, 1) : 1;
            verticalBar.size = size;
            verticalBar.value = verticalNormalizedPosition;
        }
        if (horizontalBar is not null)
        {
            float size = contentBounds.width > 0 ? Math.Clamp((viewBounds.width - MathF.Abs(offset.X)) / contentBounds.width, 0, 1) : 1;
            horizontalBar.size = size;
            horizontalBar.value = horizontalNormalizedPosition;
        }
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
        {
            return;
        }
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height;
        float contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        float viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        float targetMin = viewMin - value * hidden;
        float delta = targetMin - contentMin;
        if (MathF.Abs(delta) > 0.001f)
        {
            var p = content.anchoredPosition;
            Put(ref p, axis, Get(p, axis) + delta);
            content.anchoredPosition = p;
            Put(ref velocityValue, axis, 0);
            UpdateBounds();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }
        if (!vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>How far the content must move (along the enabled axes) to bring its ends back to the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }
        if (horizontal)
        {
            float min = contentBounds.xMin + delta.X, max = contentBounds.xMax + delta.X;
            if (min > viewBounds.xMin)
            {
                offset.X = viewBounds.xMin - min;
            }
            else if (max < viewBounds.xMax)
            {
                offset.X = viewBounds.xMax - max;
            }
        }
        if (vertical)
        {
            float min = contentBounds.yMin + delta.Y, max = contentBounds.yMax + delta.Y;
            if (max < viewBounds.yMax)
            {
                offset.Y = viewBounds.yMax - max;
            }
            else if (min > viewBounds.yMin)
            {
                offset.Y = viewBounds.yMin - min;
            }
        }
        return offset;
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.rect;
        if (content is null)
        {
            contentBounds = viewBounds;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        // A content smaller than the view is treated as view-sized, kept at its pivot's side.
        float w = x1 - x0, h = y1 - y0;
        var pivot = content.pivot;
        if (w < viewBounds.width)
        {
            float grow = viewBounds.width - w;
            x0 -= grow * pivot.X;
            x1 += grow * (1 - pivot.X);
        }
        if (h < viewBounds.height)
        {
            float grow = viewBounds.height - h;
            y0 -= grow * pivot.Y;
            y1 += grow * (1 - pivot.Y);
        }
        contentBounds = new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? overStretching : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Put(ref Vector2 v, int axis, float value)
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
}
