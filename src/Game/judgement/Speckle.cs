using System.Numerics;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;

namespace Manager;

/// <summary>
/// One tracked touch: a ring of its world positions (one per frame), where it began, and how it moves.
/// Kept in an array by <see cref="SpeckleManager"/> and reused touch after touch; feeding it allocates nothing.
/// </summary>
public struct Speckle
{
    /// <summary>Chart time when the touch began.</summary>
    public float beganTime;
    /// <summary>Index of the touch in this frame's touch list.</summary>
    public int thisIndex;
    /// <summary>Ring of world positions, one per frame.</summary>
    public Vector2[] movePath;
    /// <summary>Write cursor: the slot after the newest sample.</summary>
    public int indexMovePath;
    /// <summary>Marks a ring that has wrapped; cleared on creation and at each touch start.</summary>
    public bool isFullMovePath;
    /// <summary>Capacity of the ring.</summary>
    public int lengthMovePath;
    /// <summary>The touch has already judged a note in the frame in which it began.</summary>
    public bool isUsed;
    /// <summary>World position where the touch began.</summary>
    public Vector2 startPoint;
    /// <summary>This frame's phase: Began, Moved, Stationary or Ended (Canceled before first use).</summary>
    public TouchPhase phase;

    public Speckle(Vector2 startPoint, TouchPhase phase, float beganTime, int thisIndex, Vector2[] movePath, int indexMovePath, bool isFullMovePath)
    {
        ArgumentNullException.ThrowIfNull(movePath);
        this.startPoint = startPoint;
        this.phase = phase;
        this.beganTime = beganTime;
        this.thisIndex = thisIndex;
        this.movePath = movePath;
        this.indexMovePath = indexMovePath;
        this.isFullMovePath = isFullMovePath;
        isUsed = false;
        lengthMovePath = movePath.Length;
        FlickDirection = 0.1f;
    }

    /// <summary>Direction of the last movement in degrees, counter-clockwise from +x, in [0, 360).</summary>
    public float FlickDirection { readonly get; private set; }

    /// <summary>The newest sample.</summary>
    public readonly Vector2 CurrentPosition => movePath[LoopBackIndex(indexMovePath, -1, lengthMovePath)];

    public TouchPhase Phase
    {
        readonly get => phase;
        set => phase = value;
    }

    /// <summary>Squared distance between the start sample (slot 0) and the slot at the write cursor.</summary>
    public readonly float FlickLength
    {
        get
        {
            int cursor = indexMovePath >= lengthMovePath ? 0 : indexMovePath;
            return Vector2.DistanceSquared(movePath[0], movePath[cursor]);
        }
    }

    /// <summary>
    /// Feeds one frame of a platform touch: its world position and its phase. The position is taken through the play
    /// camera, the one that places the boxes, so a touch lands where the notes are drawn on a window of any shape.
    /// </summary>
    public void SetCurrentTouch(Touch touch, int currentIndex)
    {
        var world = WorldOf(touch.position);
        var values = ValueManager.Instance;
        float deltaRange = values is null ? 0f : values.flickRange;
        var progress = ProgressManager.Instance;
        float now = progress is null ? 0f : (float)progress.CurrentTime;
        Feed(world, touch.phase, currentIndex, now, deltaRange);
    }

    /// <summary>World positions of touches are whole multiples of this (1/4096 of a unit): a play's input record keeps them exactly.</summary>
    public const float WorldStep = 1f / 4096f;

    /// <summary>
    /// The world position of a touch at screen point <paramref name="screen"/> (pixels, origin bottom-left), through the
    /// play camera, rounded to <see cref="WorldStep"/>.
    /// </summary>
    public static Vector2 WorldOf(Vector2 screen)
    {
        var camera = Controller.CameraController.PlayCamera ?? Camera.main;
        Vector2 world;
        if (camera is null)
        {
            world = screen;
        }
        else
        {
            var w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
            world = new Vector2(w.X, w.Y);
        }
        return new Vector2(MathF.Round(world.X / WorldStep) * WorldStep, MathF.Round(world.Y / WorldStep) * WorldStep);
    }

    /// <summary>
    /// The body of <see cref="SetCurrentTouch"/> with the world position, the chart time and the movement threshold given.
    /// </summary>
    internal void Feed(Vector2 worldPosition, TouchPhase platformPhase, int currentIndex, float currentTime, float deltaRange)
    {
        thisIndex = currentIndex;
        int slot = indexMovePath;
        CheckIndex(ref slot, lengthMovePath);
        indexMovePath = slot + 1;
        movePath[slot] = worldPosition;
        phase = platformPhase switch
        {
            TouchPhase.Ended or TouchPhase.Canceled => TouchPhase.Ended,
            TouchPhase.Began => TouchBagan(currentTime),
            _ => IsMovedOrStationary(deltaRange),
        };
    }

    /// <summary>Restarts the history at the start of a touch; returns Began.</summary>
    public TouchPhase TouchBagan() => TouchBagan(ProgressManager.Instance is { } p ? (float)p.CurrentTime : 0f);

    internal TouchPhase TouchBagan(float currentTime)
    {
        beganTime = currentTime;
        var sample = movePath[indexMovePath - 1];
        ResetIndex(ref indexMovePath);
        indexMovePath++;
        startPoint = sample;
        movePath[0] = sample;
        isFullMovePath = false;
        isUsed = false;
        return TouchPhase.Began;
    }

    /// <summary>
    /// Moved when the last step's squared length reaches <paramref name="deltaRange"/> (the direction is then updated),
    /// else Stationary.
    /// </summary>
    public TouchPhase IsMovedOrStationary(float deltaRange)
    {
        var cur = movePath[LoopBackIndex(indexMovePath, -1, lengthMovePath)];
        var prev = movePath[LoopBackIndex(indexMovePath, -2, lengthMovePath)];
        var d = cur - prev;
        if (d.LengthSquared() < deltaRange)
        {
            return TouchPhase.Stationary;
        }
        FlickDirection = DirectionOf(d);
        return TouchPhase.Moved;
    }

    /// <summary>Direction of <paramref name="d"/> in degrees counter-clockwise from +x, in [0, 360): right 0, up 90, left 180, down 270.</summary>
    public static float DirectionOf(Vector2 d)
    {
        float length = MathF.Sqrt(d.LengthSquared());
        float unsigned = 0f;
        if (length >= 1e-15f)
        {
            float cos = Math.Clamp(d.X / length, -1f, 1f);
            unsigned = MathF.Acos(cos) * (180f / MathF.PI);
        }
        float signed = -d.Y >= 0f ? unsigned : -unsigned;
        float result = signed > 0f ? 360f - signed : -signed;
        // -0 reads as 0; a tiny positive angle can round to 360, which belongs to 0.
        return result is 0f or >= 360f ? 0f : result;
    }

    /// <summary><paramref name="currentIndex"/> + <paramref name="needCalculateIndex"/>, wrapped once into [0, maxIndex).</summary>
    public static int LoopBackIndex(int currentIndex, int needCalculateIndex, int maxIndex)
    {
        int i = currentIndex + needCalculateIndex;
        if (i < 0)
        {
            return i + maxIndex;
        }
        if (i >= maxIndex)
        {
            return i - maxIndex;
        }
        return i;
    }

    /// <summary>Sets <paramref name="index"/> to 0 once it reaches <paramref name="maxValue"/>.</summary>
    public static void CheckIndex(ref int index, int maxValue)
    {
        if (index >= maxValue)
        {
            index = 0;
        }
    }

    public static void ResetIndex(ref int index) => index = 0;
}
