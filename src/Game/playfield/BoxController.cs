using System.Numerics;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Manager;
using UtilityCode;
using UtilityCode.Algorithm;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>
/// The runtime object of one chart box: at every step of the play loop it evaluates its nine event lists at the step's
/// time and applies what changed (centre and rotation, edge alpha, line alpha, move, scale), so that the box stands
/// where the chart has it at that time, whatever the frames before were. Binds the box's judge lines and plays the box's
/// ripples.
/// </summary>
public class BoxController : Behaviour
{
    /// <summary>Seconds a ripple stays out before it goes back to the pool.</summary>
    public const float RippleLifeTime = 1.1f;

    public Transform squarePosition = null!;
    public Camera? mainCamera;
    public DecideLineController[] decideLineControllers = [];

    /// <summary>Edges 0 and 1 (horizontal), 2 and 3 (vertical), and the judge line 4.</summary>
    public SpriteRenderer[] spriteRenderers = new SpriteRenderer[5];
    public ObjectPoolQueue<RippleController>? ripples;
    public Box box = null!;
    public int sortSeed;
    public SpriteMask? spriteMask;

    /// <summary>Decorations that follow the judge line's opacity (a soft glow), drawn at <see cref="lineGlowStrength"/> of it.</summary>
    public SpriteRenderer[] lineGlows = [];
    public float lineGlowStrength = 0.35f;

    public float currentScaleX = 1f;
    public float currentScaleY = 1f;
    public float currentAlpha = 1f;
    public float currentCenterX = 0.5f;
    public float currentCenterY = 0.5f;
    public float currentLineAlpha = 1f;
    public float currentMoveX;
    public float currentMoveY;
    public float currentRotate;
    public float boxFineness;

    public float lastCurrentScaleX = 1f;
    public float lastCurrentScaleY = 1f;
    public float lastCurrentAlpha = 1f;
    public float lastCurrentCenterX = 0.5f;
    public float lastCurrentCenterY = 0.5f;
    public float lastCurrentLineAlpha = 1f;
    public float lastCurrentMoveX;
    public float lastCurrentMoveY;
    public float lastCurrentRotate;
    public float lastBoxFineness;
    public int indexCurrentScaleX;
    public int indexCurrentScaleY;
    public int indexCurrentAlpha;
    public int indexCurrentCenterX;
    public int indexCurrentCenterY;
    public int indexCurrentLineAlpha;
    public int indexCurrentMoveX;
    public int indexCurrentMoveY;
    public int indexCurrentRotate;

    public Vector2 rawCenter;
    public Vector2 center;
    public Color alpha = Color.white;
    public Color lineAlpha = Color.white;
    public Vector2 move;
    public Vector2 scale;
    public Quaternion rotation = Quaternion.Identity;
    public Vector2 horizontalFineness;
    public Vector2 verticalFineness;

    /// <summary>Number of changes applied to the scene so far (for tests: a box at rest makes none).</summary>
    public int SceneWrites { get; private set; }

    /// <summary>Stores the sort seed; the mask covers the box's band and the frame draws at its first order.</summary>
    public BoxController SetSortSeed(int sortSeed)
    {
        this.sortSeed = sortSeed;
        int order = ValueManager.Instance.noteRendererOrder;
        if (spriteMask is not null)
        {
            spriteMask.isCustomRangeActive = true;
            spriteMask.frontSortingOrder = sortSeed + order - 1;
            spriteMask.backSortingOrder = sortSeed - 1;
        }
        foreach (var r in spriteRenderers)
        {
            if (r is not null)
            {
                r.sortingOrder = sortSeed;
            }
        }
        foreach (var r in lineGlows)
        {
            r.sortingOrder = sortSeed;
        }
        return this;
    }

    /// <summary>Binds the chart box: judge line i drives chart line i; makes the ripple pool.</summary>
    public BoxController Init(Box thisBox)
    {
        box = thisBox ?? throw new ArgumentNullException(nameof(thisBox));
        templateValues = [currentScaleX, currentScaleY, currentAlpha, currentCenterX, currentCenterY, currentLineAlpha, currentMoveX, currentMoveY, currentRotate];
        mainCamera = CameraController.PlayCamera ?? Camera.main;
        for (int i = 0; i < decideLineControllers.Length; i++)
        {
            if (i < thisBox.lines.Length)
            {
                decideLineControllers[i].ThisLine = thisBox.lines[i];
            }
            else
            {
                decideLineControllers[i].SwitchOff();
            }
        }
        boxFineness = ValueManager.Instance.boxFineness;
        var rippleTemplate = AssetManager.Instance.ripple;
        if (rippleTemplate is not null)
        {
            ripples = new ObjectPoolQueue<RippleController>(rippleTemplate, 0, squarePosition);
            if (AssetManager.Instance.poolPlan is { } plan)
            {
                plan.Fill(ripples, plan.Ripples(thisBox));
            }
        }
        return this;
    }

    /// <summary>Shows one ripple sized to the box's current scale; it goes back to the pool 1.1 s later.</summary>
    public void PlayRipple()
    {
        if (ripples is null)
        {
            return;
        }
        var ripple = ripples.PrepareObject();
        ripple.Init(currentScaleX, currentScaleY);
        ripple.ReturnAfter(ripples, RippleLifeTime);
    }

    /// <summary>
    /// Puts the box where the chart has it at <paramref name="t"/>: evaluates the nine lists at t, then applies each
    /// group of values that changed since the previous evaluation. A quantity with no event at or before t keeps its
    /// value (the template's, since the play started or was restarted).
    /// </summary>
    public void Step(float t)
    {
        Evaluate(t);
        ApplyCenterAndRotation();
        ApplyAlpha();
        ApplyLineAlpha();
        ApplyMove();
        ApplyScale();
        forceWrite = false;
    }

    private float[] templateValues = [];

    /// <summary>
    /// Gives the nine values back the template's and marks them all changed, so that the next step writes every group
    /// (a play restarted part-way: a list whose first event comes later shows the template's value, as from the start).
    /// </summary>
    public void ResetToTemplate()
    {
        if (templateValues.Length != 9)
        {
            return;
        }
        currentScaleX = templateValues[0];
        currentScaleY = templateValues[1];
        currentAlpha = templateValues[2];
        currentCenterX = templateValues[3];
        currentCenterY = templateValues[4];
        currentLineAlpha = templateValues[5];
        currentMoveX = templateValues[6];
        currentMoveY = templateValues[7];
        currentRotate = templateValues[8];
        forceWrite = true;
    }

    // After a reset every group is written at the next step, changed or not.
    private bool forceWrite;

    /// <summary>Copies the current values into the last ones, then evaluates the nine lists at <paramref name="t"/>.</summary>
    public void Evaluate(float t)
    {
        lastCurrentScaleX = currentScaleX;
        lastCurrentScaleY = currentScaleY;
        lastCurrentAlpha = currentAlpha;
        lastCurrentCenterX = currentCenterX;
        lastCurrentCenterY = currentCenterY;
        lastCurrentLineAlpha = currentLineAlpha;
        lastCurrentMoveX = currentMoveX;
        lastCurrentMoveY = currentMoveY;
        lastCurrentRotate = currentRotate;
        var e = box.boxEvents;
        currentMoveX = CalculateCurrentValue(e.moveX, e.LengthMoveX, t, currentMoveX);
        currentMoveY = CalculateCurrentValue(e.moveY, e.LengthMoveY, t, currentMoveY);
        currentCenterX = CalculateCurrentValue(e.centerX, e.LengthCenterX, t, currentCenterX);
        currentCenterY = CalculateCurrentValue(e.centerY, e.LengthCenterY, t, currentCenterY);
        currentRotate = CalculateCurrentValue(e.rotate, e.LengthRotate, t, currentRotate);
        currentAlpha = CalculateCurrentValue(e.alpha, e.LengthAlpha, t, currentAlpha);
        currentLineAlpha = CalculateCurrentValue(e.lineAlpha, e.LengthLineAlpha, t, currentLineAlpha);
        currentScaleX = CalculateCurrentValue(e.scaleX, e.LengthScaleX, t, currentScaleX);
        currentScaleY = CalculateCurrentValue(e.scaleY, e.LengthScaleY, t, currentScaleY);
    }

    /// <summary>
    /// The list rule: the default before the first event; otherwise the last event started at or before t gives
    /// its end value once it is over (0 becoming −0.0001) or its event value inside it.
    /// </summary>
    public static float CalculateCurrentValue(Event[] events, int count, float t, float defaultValue)
    {
        if (count == 0 || t < events[0].startTime)
        {
            return defaultValue;
        }
        int index = PlayfieldSearch.LastStarted(events, count, t);
        var ev = events[index];
        if (t > ev.endTime)
        {
            return ev.endValue == 0f ? GameUtility.ZeroReplacement : ev.endValue;
        }
        return GameUtility.GetValueWithEvent(ev, t);
    }

    /// <summary>
    /// Where the point at <paramref name="positionX"/> on this box's judge lines will be in the world at chart time
    /// <paramref name="t"/>, from the box's events (a frame before the display shows it). Quantities without an event
    /// by then keep their current values. Bots use it to aim at a note's hit point ahead of its hit time.
    /// </summary>
    public Vector3 PredictLinePoint(float t, float positionX)
    {
        var e = box.boxEvents;
        float mx = CalculateCurrentValue(e.moveX, e.LengthMoveX, t, currentMoveX);
        float my = CalculateCurrentValue(e.moveY, e.LengthMoveY, t, currentMoveY);
        float cx = CalculateCurrentValue(e.centerX, e.LengthCenterX, t, currentCenterX);
        float cy = CalculateCurrentValue(e.centerY, e.LengthCenterY, t, currentCenterY);
        float r = CalculateCurrentValue(e.rotate, e.LengthRotate, t, currentRotate);
        float sx = CalculateCurrentValue(e.scaleX, e.LengthScaleX, t, currentScaleX);
        var camera = mainCamera ?? CameraController.PlayCamera;
        var pivot = camera is not null ? camera.ViewportToWorldPoint(new Vector3(cx, cy, 0)) : Vector3.Zero;
        var local = new Vector3(mx + sx * positionX, my, 0);
        var turned = Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r * (MathF.PI / 180f)));
        return new Vector3(pivot.X + turned.X, pivot.Y + turned.Y, 0);
    }

    /// <summary>|b − a| &lt; max(0.000001 × max(|a|, |b|), 8 × the smallest positive float).</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private void ApplyCenterAndRotation()
    {
        if (!forceWrite && Approximately(currentCenterX, lastCurrentCenterX) && Approximately(currentCenterY, lastCurrentCenterY) && Approximately(currentRotate, lastCurrentRotate))
        {
            return;
        }
        rawCenter = new Vector2(currentCenterX, currentCenterY);
        var camera = mainCamera;
        var world = camera is not null ? camera.ViewportToWorldPoint(new Vector3(currentCenterX, currentCenterY, 0)) : Vector3.Zero;
        center = new Vector2(world.X, world.Y);
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentRotate * (MathF.PI / 180f));
        transform.SetPositionAndRotation(new Vector3(center.X, center.Y, 0), rotation);
        SceneWrites++;
    }

    private void ApplyAlpha()
    {
        if (!forceWrite && Approximately(currentAlpha, lastCurrentAlpha))
        {
            return;
        }
        alpha = alpha with { a = currentAlpha };
        for (int i = 3; i >= 0; i--)
        {
            spriteRenderers[i].color = alpha;
        }
        SceneWrites++;
    }

    private void ApplyLineAlpha()
    {
        if (!forceWrite && Approximately(currentLineAlpha, lastCurrentLineAlpha))
        {
            return;
        }
        lineAlpha = lineAlpha with { a = currentLineAlpha };
        spriteRenderers[4].color = lineAlpha;
        for (int i = 0; i < lineGlows.Length; i++)
        {
            lineGlows[i].color = lineAlpha with { a = currentLineAlpha * lineGlowStrength };
        }
        SceneWrites++;
    }

    private void ApplyMove()
    {
        if (!forceWrite && Approximately(currentMoveX, lastCurrentMoveX) && Approximately(currentMoveY, lastCurrentMoveY))
        {
            return;
        }
        move = new Vector2(currentMoveX, currentMoveY);
        squarePosition.localPosition = new Vector3(currentMoveX, currentMoveY, 0);
        SceneWrites++;
    }

    private void ApplyScale()
    {
        if (!forceWrite && Approximately(currentScaleX, lastCurrentScaleX) && Approximately(currentScaleY, lastCurrentScaleY))
        {
            return;
        }
        scale = new Vector2(currentScaleX, currentScaleY);
        ApplyFineness();
        // z stays 1 so that the square's frame can still be inverted (points are mapped into line and note frames).
        squarePosition.localScale = new Vector3(currentScaleX, currentScaleY, 1);
        SceneWrites++;
    }

    /// <summary>Edge and line thickness kept at <see cref="boxFineness"/> world units whatever the box's scale.</summary>
    public void ApplyFineness()
    {
        float f = boxFineness, sx = currentScaleX, sy = currentScaleY;
        horizontalFineness = new Vector2(2f - f / sx, f / sy);
        var h = new Vector3(horizontalFineness.X, horizontalFineness.Y, 1);
        spriteRenderers[4].transform.localScale = h;
        spriteRenderers[1].transform.localScale = h;
        spriteRenderers[0].transform.localScale = h;
        verticalFineness = new Vector2(f / sy + 2f, f / sx);
        var v = new Vector3(verticalFineness.X, verticalFineness.Y, 1);
        spriteRenderers[3].transform.localScale = v;
        spriteRenderers[2].transform.localScale = v;
    }
}
