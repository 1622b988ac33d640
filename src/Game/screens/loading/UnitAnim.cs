using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Scenes.Loading;

/// <summary>
/// The loading screen's animation with its tip. Its clip "UIAnim" shows a random tip from "Tips/tips" as it starts,
/// and at its end runs the prepared scene switch; the parameter is reset once the new scene is active.
/// </summary>
public class UnitAnim : PublicAnimator
{
    public const string UIAnim = "UIAnim";

    /// <summary>The packaged tips, one a line.</summary>
    public const string TipsResource = "Tips/tips";

    public Text? tip;

    /// <summary>Where the tip is drawn from.</summary>
    public Random randomSource = Random.Shared;

    /// <summary>
    /// A line of <paramref name="tips"/>, split at each line feed, drawn uniformly at random; empty lines count as lines,
    /// so a text that ends with a line feed shows an empty tip now and then.
    /// </summary>
    public static string PickTip(string tips, Random random)
    {
        ArgumentNullException.ThrowIfNull(tips);
        ArgumentNullException.ThrowIfNull(random);
        var lines = tips.Split('\n');
        return lines[random.Next(0, lines.Length)];
    }

    /// <summary>The tips in the current language: "Tips/tips.&lt;code&gt;" where it exists, else "Tips/tips".</summary>
    public static string Tips()
    {
        var own = TipsResource + "." + UtilityCode.Language.Instance.Code;
        var tips = Resources.ResolvePath<TextAsset>(own) is not null ? Resources.Load<TextAsset>(own) : null;
        return (tips ?? Resources.Load<TextAsset>(TipsResource))?.text ?? "";
    }

    public override void AnimationStarted(AnimationEvent animationEvent)
    {
        base.AnimationStarted(animationEvent);
        if (animationEvent.clipName != UIAnim)
        {
            throw UnknownClip();
        }
        var line = PickTip(Tips(), randomSource);
        if (tip is not null)
        {
            ScreenText.Format(tip, "loading.tip", line);
        }
    }

    public override void AnimationCanceled(AnimationEvent animationEvent)
    {
        base.AnimationCanceled(animationEvent);
        var clipName = animationEvent.clipName;
        if (clipName != UIAnim)
        {
            throw UnknownClip();
        }
        var controller = Controller.Instance;
        if (controller is null)
        {
            Debug.LogError("Loading: there is no loading controller to switch the scene.");
            return;
        }
        controller.OnLoadComplete += () => thisAnimator?.SetBool(clipName, false);
        controller.action?.Invoke();
    }
}
