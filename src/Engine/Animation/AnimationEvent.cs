namespace Framebeat.Engine.Animation;

/// <summary>A clip event: at <see cref="time"/> the animator calls <see cref="functionName"/> on its object's components.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public object? objectReferenceParameter;

    /// <summary>The clip that fired the event (set when it fires).</summary>
    public AnimationClip? clip { get; internal set; }

    /// <summary>Name of the clip that fired the event.</summary>
    public string clipName => clip?.name ?? "";

    /// <summary>The animator that fired the event.</summary>
    public Animator? animator { get; internal set; }
}
