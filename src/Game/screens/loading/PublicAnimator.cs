using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// A component whose clips report their progress through three clip events: <see cref="AnimationStarted"/>,
/// <see cref="AnimationPerformed"/> and <see cref="AnimationCanceled"/>. Each writes a debug line with its name and the
/// clip's, then raises its event with the clip event's data; derived classes do their own work after the base.
/// </summary>
public abstract class PublicAnimator : Behaviour
{
    public Animator? thisAnimator;

    public readonly UIEvent<AnimationEvent> onAnimationStarted = new();
    public readonly UIEvent<AnimationEvent> onAnimationPerformed = new();
    public readonly UIEvent<AnimationEvent> onAnimationCanceled = new();

    public virtual void AnimationStarted(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        Debug.Log($"{nameof(AnimationStarted)}: {animationEvent.clipName}");
        onAnimationStarted.Invoke(animationEvent);
    }

    public virtual void AnimationPerformed(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        Debug.Log($"{nameof(AnimationPerformed)}: {animationEvent.clipName}");
        onAnimationPerformed.Invoke(animationEvent);
    }

    public virtual void AnimationCanceled(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        Debug.Log($"{nameof(AnimationCanceled)}: {animationEvent.clipName}");
        onAnimationCanceled.Invoke(animationEvent);
    }

    /// <summary>Sets the bool parameter of that name to true.</summary>
    public void PlayAnimatorClipByName(string parameter) => thisAnimator?.SetBool(parameter, true);

    /// <summary>The error a clip event from a clip this component does not expect raises; nothing is switched.</summary>
    protected static InvalidOperationException UnknownClip() => new("Unknown Clip Name");
}
