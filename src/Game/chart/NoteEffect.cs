namespace Data.Enumerate;

/// <summary>Feedback that a successful hit of a note plays; flags combine.</summary>
[Flags]
public enum NoteEffect
{
    None = 0,

    /// <summary>The note's box plays a ripple.</summary>
    Ripple = 1,

    /// <summary>Defined; no play-time effect.</summary>
    FullLine = 2,

    /// <summary>A hit effect in the judgement's colour is played at the note.</summary>
    CommonEffect = 4,
}
