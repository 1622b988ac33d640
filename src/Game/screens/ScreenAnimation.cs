using Framebeat.Engine.Animation;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// The state machine every screen of the game shares: "Entrance" plays the entrance, "ComingOut" the exit, and both
/// false return to the neutral state. The clips fade the screen's canvas group; an exit may end with a clip event.
/// </summary>
public static class ScreenAnimation
{
    public const string Entrance = "Entrance";
    public const string ComingOut = "ComingOut";

    private static readonly AnimatedProperty GroupAlpha = AnimatedProperty.Custom<CanvasGroup>("CanvasGroup.alpha", static (g, v) => g.alpha = v);

    /// <summary>
    /// A controller whose entrance fades the group at <paramref name="path"/> in over <paramref name="entranceLength"/>
    /// seconds and whose exit fades it out over <paramref name="comingOutLength"/>; <paramref name="comingOutEvent"/>,
    /// when given, is called on the animator's object at the end of the exit.
    /// </summary>
    public static AnimatorController Fade(string name, float entranceLength, float comingOutLength, string path = "", string? comingOutEvent = null)
    {
        var controller = new AnimatorController(name).AddParameter(Entrance).AddParameter(ComingOut);
        var neutral = controller.AddState("Neutral", null);
        var entrance = new AnimationClip(name + "Entrance", entranceLength).SetCurve(path, GroupAlpha, t => Ramp(t, entranceLength, 0f, 1f));
        var comingOut = new AnimationClip(name + "ComingOut", comingOutLength).SetCurve(path, GroupAlpha, t => Ramp(t, comingOutLength, 1f, 0f));
        if (comingOutEvent is not null)
        {
            comingOut.AddEvent(comingOutLength, comingOutEvent);
        }
        var inState = controller.AddState(Entrance, entrance);
        var outState = controller.AddState(ComingOut, comingOut);
        controller.AddAnyStateTransition(inState).When(Entrance, true).When(ComingOut, false);
        controller.AddAnyStateTransition(outState).When(ComingOut, true).When(Entrance, false);
        controller.AddAnyStateTransition(neutral).When(Entrance, false).When(ComingOut, false);
        return controller;
    }

    private static float Ramp(float t, float length, float from, float to)
        => length <= 0f ? to : from + ((to - from) * Math.Clamp(t / length, 0f, 1f));
}
