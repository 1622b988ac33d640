using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>A finger contact as a source reports it.</summary>
public struct TouchContact
{
    /// <summary>Identifier of the finger, unique among the source's fingers while it is down.</summary>
    public int id;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>False in the frame the finger is lifted.</summary>
    public bool down;
    /// <summary>True when the contact was cancelled (for example the window lost focus).</summary>
    public bool canceled;
    /// <summary>The phase the source wants reported, or null for the engine to derive it.</summary>
    public TouchPhase? phase;
    /// <summary>The finger only plays: the UI ignores it (a keyboard finger must not press buttons).</summary>
    public bool playOnly;
}
