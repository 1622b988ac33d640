using Framebeat.Engine.Animation;
using UtilityCode;

namespace Scenes.PublicScripts;

/// <summary>
/// The state machine every screen of the game shares: "Entrance" plays the entrance, "ComingOut" the exit, and both
/// false return to the neutral state (the parameters are set by <see cref="UtilityCode.Singleton.ScreenController{T}"/>). The clips
/// fade the screen's canvas group; an exit may end with a clip event. The end of an entrance is logged
/// ("animation: &lt;name&gt; Entrance done").
/// </summary>
public static class ScreenAnimation
{
    public const string Entrance = UtilityCode.Singleton.ScreenController<Persistent.Canvas.Background>.EntranceParameter;
    public const string ComingOut = UtilityCode.Singleton.ScreenController<Persistent.Canvas.Background>.ComingOutParameter;

    private static readonly AnimatedProperty GroupAlpha = AnimatedProperty.CanvasGroupAlpha;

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
        inState.logsEnd = true;
        controller.AddAnyStateTransition(inState).When(Entrance, true).When(ComingOut, false);
        controller.AddAnyStateTransition(outState).When(ComingOut, true).When(Entrance, false);
        controller.AddAnyStateTransition(neutral).When(Entrance, false).When(ComingOut, false);
        return controller;
    }

    /// <summary>
    /// A clip curve that holds <paramref name="from"/> until <paramref name="start"/> seconds, eases to <paramref name="to"/>
    /// by <paramref name="end"/> and holds it after.
    /// </summary>
    public static Func<float, float> Tween(float from, float to, float start, float end, EaseUtility.Ease ease = EaseUtility.Ease.OutCubic)
    {
        float span = end - start;
        return t => span <= 0f ? (t < start ? from : to) : from + ((to - from) * EaseUtility.Evaluate(ease, t - start, span));
    }

    /// <summary>
    /// Two tweens one after the other: <paramref name="a"/> until <paramref name="switchAt"/> seconds, then <paramref name="b"/>
    /// (for a value that goes somewhere and comes back).
    /// </summary>
    public static Func<float, float> Then(Func<float, float> a, float switchAt, Func<float, float> b) => t => t < switchAt ? a(t) : b(t);

    /// <summary>
    /// A smooth swing between <paramref name="min"/> (at the start of each period, shifted by <paramref name="phase"/>
    /// seconds) and <paramref name="max"/> (half a period later), for looping clips.
    /// </summary>
    public static Func<float, float> Pulse(float min, float max, float period, float phase = 0f)
        => t => min + ((max - min) * (0.5f - (0.5f * MathF.Cos(2f * MathF.PI * (t - phase) / period))));

    /// <summary>
    /// A beat: jumps to <paramref name="peak"/> at the start of every period (shifted by <paramref name="phase"/>) and
    /// decays back to <paramref name="rest"/> over <paramref name="decay"/> seconds.
    /// </summary>
    public static Func<float, float> Beat(float rest, float peak, float period, float decay, float phase = 0f)
        => t =>
        {
            float since = (t - phase) % period;
            if (since < 0f)
            {
                since += period;
            }
            float k = Math.Clamp(1f - (since / decay), 0f, 1f);
            return rest + ((peak - rest) * k * k);
        };

    private static float Ramp(float t, float length, float from, float to)
        => length <= 0f ? to : from + ((to - from) * Math.Clamp(t / length, 0f, 1f));
}
