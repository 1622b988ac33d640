namespace Framebeat.Engine.Animation;

/// <summary>How a keyframed curve continues before its first key and after its last key.</summary>
public enum WrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Default = 0,

    /// <summary>Holds the end key's value (same as <see cref="Clamp"/>).</summary>
    Once = 1,

    /// <summary>Holds the end key's value.</summary>
    Clamp = 1,

    /// <summary>Repeats the span between the first and the last key.</summary>
    Loop = 2,

    /// <summary>Repeats the key span, every other repetition mirrored in time.</summary>
    PingPong = 4,

    /// <summary>Holds the end key's value.</summary>
    ClampForever = 8,
}
