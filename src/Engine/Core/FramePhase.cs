namespace Framebeat.Engine;

/// <summary>Points of the frame at which engine systems (animators, audio, drawing) run.</summary>
public enum FramePhase
{
    /// <summary>After the input snapshot and scene work, before any Start or Update.</summary>
    EarlyUpdate,
    /// <summary>After LateUpdate: animators.</summary>
    PostLateUpdate,
    /// <summary>After drawing, before end-of-frame waits: audio pumping.</summary>
    PostRender,
}
