using Framebeat.Engine.Animation;
using Scenes.PublicScripts;

namespace Scenes.Loading;

/// <summary>
/// The loading screen's fading overlay. Its fade-in clip "Alpha0_1" starts the unit animation and, at its end, leads
/// to the fade-out "Alpha1_0"; the end of the fade-out puts the loading camera behind the scene cameras again.
/// </summary>
public class OverallAnim : PublicAnimator
{
    public const string AlphaChange = "AlphaChange";
    public const string FadeIn = "Alpha0_1";
    public const string FadeOut = "Alpha1_0";

    /// <summary>The unit animation this overlay starts.</summary>
    public UnitAnim? unitAnim;

    public override void AnimationPerformed(AnimationEvent animationEvent)
    {
        base.AnimationPerformed(animationEvent);
        unitAnim?.PlayAnimatorClipByName(UnitAnim.UIAnim);
    }

    public override void AnimationCanceled(AnimationEvent animationEvent)
    {
        base.AnimationCanceled(animationEvent);
        switch (animationEvent.clipName)
        {
            case FadeIn:
                thisAnimator?.SetBool(AlphaChange, false);
                break;
            case FadeOut:
                if (Controller.Instance?.targetCam is { } camera)
                {
                    camera.depth = -1;
                }
                break;
            default:
                throw UnknownClip();
        }
    }
}
