using System.Numerics;
using Game = Microsoft.Xna.Framework.Game;
using Microsoft.Xna.Framework.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// Reads the input once per frame: the left mouse button as one finger (id 0), every finger of
/// the touch screens (ids from 1), the keyboard and the first gamepad. Touches that ended or were cancelled are
/// reported for one frame and then dropped. Nothing is allocated per frame.
/// </summary>
public sealed class DesktopInput
{
    public const int MaxTouches = 16;
    public const int MouseFingerId = 0;

    private readonly Game game;
    private readonly DesktopTouch[] touches = new DesktopTouch[MaxTouches];
    private readonly DesktopTouch[] previous = new DesktopTouch[MaxTouches];
    private readonly long[] previousSdlIds = new long[MaxTouches];
    private readonly long[] sdlIds = new long[MaxTouches];
    private readonly SdlTouch.Finger[] fingers = new SdlTouch.Finger[MaxTouches];
    private int count;
    private int previousCount;
    private bool cancelPending;
    private int nextFingerId = 1;
    private readonly SdlMouseEvents.MouseEvent[] mouseEvents = new SdlMouseEvents.MouseEvent[512];
    private int mouseEventCount;
    private bool mouseDown;
    private Vector2 mousePosition;
    private int wheelValue;
    private bool wheelRead;

    public DesktopInput(Game game)
    {
        this.game = game;
        Keyboard = new KeyboardReader(game.Window);
        SdlTouch.DisableTouchMouseEvents();
        SdlMouseEvents.Install();
    }

    public KeyboardReader Keyboard { get; }

    /// <summary>The first gamepad, read with the keyboard.</summary>
    public DesktopGamepad Gamepad { get; } = new();

    public int TouchCount => count;

    public DesktopTouch GetTouch(int index) =>
        (uint)index < (uint)count ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The touches of this frame; valid until the next <see cref="Poll"/>.</summary>
    public ReadOnlySpan<DesktopTouch> Touches => touches.AsSpan(0, count);

    /// <summary>Mouse-wheel notches turned since the last poll (positive: away from the player).</summary>
    public float WheelNotches { get; private set; }

    /// <summary>Where the mouse pointer is, in window pixels with the origin at the bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Ends every touch as cancelled on the next poll (focus loss).</summary>
    public void CancelTouches() => cancelPending = true;

    public void Poll(bool hasFocus)
    {
        Keyboard.Poll(hasFocus);
        Gamepad.Poll(hasFocus);
        Array.Copy(touches, previous, count);
        Array.Copy(sdlIds, previousSdlIds, count);
        previousCount = count;
        count = 0;

        var height = game.GraphicsDevice.PresentationParameters.BackBufferHeight;
        var width = game.GraphicsDevice.PresentationParameters.BackBufferWidth;
        ReadWheel(height, hasFocus);

        if (cancelPending || !hasFocus)
        {
            cancelPending = false;
            for (var i = 0; i < previousCount; i++)
                if (previous[i].Phase is not (DesktopTouchPhase.Ended or DesktopTouchPhase.Canceled))
                    Add(previous[i].FingerId, previousSdlIds[i], previous[i].Position, DesktopTouchPhase.Canceled, previous[i].Position);
            return;
        }

        var (mouseDown, mousePos) = ReadMouse(height);
        Track(MouseFingerId, -1, mouseDown, mousePos);

        var n = SdlTouch.Poll(fingers);
        for (var i = 0; i < n; i++)
        {
            var p = new Vector2(fingers[i].X * width, height - fingers[i].Y * height);
            Track(-1, fingers[i].Id, true, p);
        }
        // Fingers that were down and are gone now end this frame.
        for (var i = 0; i < previousCount; i++)
        {
            if (previousSdlIds[i] == -1 || previous[i].Phase is DesktopTouchPhase.Ended or DesktopTouchPhase.Canceled) continue;
            var seen = false;
            for (var j = 0; j < n && !seen; j++) seen = fingers[j].Id == previousSdlIds[i];
            if (!seen) Add(previous[i].FingerId, previousSdlIds[i], previous[i].Position, DesktopTouchPhase.Ended, previous[i].Position);
        }
    }

    /// <summary>The wheel's turn since the last poll (120 units a notch) and the pointer it turned under.</summary>
    private void ReadWheel(int height, bool hasFocus)
    {
        var state = Mouse.GetState(game.Window);
        int turned = wheelRead ? state.ScrollWheelValue - wheelValue : 0;
        wheelValue = state.ScrollWheelValue;
        wheelRead = true;
        WheelNotches = hasFocus ? turned / 120f : 0f;
        PointerPosition = new Vector2(state.X, height - state.Y);
    }

    /// <summary>
    /// The left button and pointer for this frame. With SDL's event stream, at most one press or
    /// release is applied per frame, at its own position, so a click within one frame is reported as a
    /// press this frame and a release the next; without it, the polled state.
    /// </summary>
    private (bool Down, Vector2 Position) ReadMouse(int height)
    {
        if (!SdlMouseEvents.Installed)
        {
            var state = Mouse.GetState(game.Window);
            return (state.LeftButton == ButtonState.Pressed, new Vector2(state.X, height - state.Y));
        }
        mouseEventCount += SdlMouseEvents.Drain(mouseEvents.AsSpan(mouseEventCount));
        var used = 0;
        while (used < mouseEventCount)
        {
            ref readonly var e = ref mouseEvents[used++];
            mousePosition = new Vector2(e.X, height - e.Y);
            if (e.IsButton && e.Down != mouseDown)
            {
                // A press or release ends this frame's events: what follows shows from the next frame on.
                mouseDown = e.Down;
                break;
            }
        }
        Array.Copy(mouseEvents, used, mouseEvents, 0, mouseEventCount - used);
        mouseEventCount -= used;
        return (mouseDown, mousePosition);
    }

    private void Track(int fingerId, long sdlId, bool down, Vector2 position)
    {
        var before = -1;
        for (var i = 0; i < previousCount; i++)
        {
            var match = sdlId == -1 ? previousSdlIds[i] == -1 && previous[i].FingerId == fingerId : previousSdlIds[i] == sdlId;
            if (match && previous[i].Phase is not (DesktopTouchPhase.Ended or DesktopTouchPhase.Canceled))
            {
                before = i;
                break;
            }
        }
        if (before < 0)
        {
            if (!down) return;
            if (fingerId < 0) fingerId = NextFingerId();
            Add(fingerId, sdlId, position, DesktopTouchPhase.Began, position);
            return;
        }
        var last = previous[before];
        if (!down)
        {
            Add(last.FingerId, sdlId, position, DesktopTouchPhase.Ended, last.Position);
            return;
        }
        Add(last.FingerId, sdlId, position, position == last.Position ? DesktopTouchPhase.Stationary : DesktopTouchPhase.Moved, last.Position);
    }

    private int NextFingerId()
    {
        // Small ids are reused once free, as touch screens do.
        for (var id = 1; id < MaxTouches + 1; id++)
        {
            var used = false;
            for (var i = 0; i < previousCount && !used; i++)
                used = previous[i].FingerId == id && previous[i].Phase is not (DesktopTouchPhase.Ended or DesktopTouchPhase.Canceled);
            for (var i = 0; i < count && !used; i++) used = touches[i].FingerId == id;
            if (!used) return id;
        }
        return nextFingerId++;
    }

    private void Add(int fingerId, long sdlId, Vector2 position, DesktopTouchPhase phase, Vector2 before)
    {
        if (count >= MaxTouches) return;
        touches[count] = new DesktopTouch { FingerId = fingerId, Position = position, DeltaPosition = position - before, Phase = phase };
        sdlIds[count] = sdlId;
        count++;
    }
}
