using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>One pointer (a finger, or the mouse as finger 0) as the event system tracks it.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The graphic under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The element the pointer is over (the one that received pointer enter).</summary>
    public GameObject? pointerEnter;
    /// <summary>The element that received the press (and will receive the click).</summary>
    public GameObject? pointerPress;
    /// <summary>The graphic that was hit when pressed, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The element that receives drag events.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public float clickTime;
    public int clickCount;
    /// <summary>Null: UI canvases are screen space.</summary>
    public Camera? pressEventCamera => null;
    public Camera? enterEventCamera => null;
    /// <summary>A handler may set it to tell later handlers the event was dealt with.</summary>
    public bool used;
    /// <summary>Mouse-wheel movement of this frame (scroll events only), in notches.</summary>
    public Vector2 scrollDelta;

    /// <summary>True for the mouse pointer with no button down (its enter and exit are hover, not a finger).</summary>
    public bool hovering;

    public void Use() => used = true;

    internal bool active;

    public override string ToString() => $"pointer {pointerId} at ({position.X:0.#}, {position.Y:0.#})";
}
