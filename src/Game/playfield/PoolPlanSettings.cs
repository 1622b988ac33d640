using Framebeat.Engine.Configuration;
using Persistent;

namespace Controller;

/// <summary>What a play's pools are sized for: the player's play speed and hit sounds, and the scene's tuning and limits.</summary>
/// <param name="PlaySpeed">Chart seconds per second of game time.</param>
/// <param name="HitSounds">Whether hits play sounds at all.</param>
/// <param name="HoldEffectInterval">Game seconds between the repeated effects of a held hold.</param>
/// <param name="Fingers">Touches tracked at once, each of which can press a held hold again.</param>
/// <param name="LinesPerBox">Judge lines per box template; the lines beyond get no pools.</param>
/// <param name="FrameSlack">The longest frame, in game seconds, that the sizes still cover.</param>
/// <param name="CopyLimit">The most copies made up front for one play.</param>
/// <param name="FirstFrameCopies">The most copies made in the frame that builds the play; a larger plan makes the same share of every pool then and the rest over the lead-in.</param>
/// <param name="CopiesPerFrame">Copies made in each frame of the lead-in.</param>
/// <param name="PressesPerFinger">How often each finger may press a held hold again within one feedback's lifetime (each press shows the hold's effects at once).</param>
public readonly record struct PoolPlanSettings(float PlaySpeed, bool HitSounds, float HoldEffectInterval, int Fingers, int LinesPerBox, float FrameSlack, int CopyLimit,
    int FirstFrameCopies = int.MaxValue, int CopiesPerFrame = int.MaxValue, int PressesPerFinger = 1)
{
    /// <summary>Extra effects a box's or the play's holds can show through presses made again on them.</summary>
    public int HoldPresses => Math.Max(0, Fingers) * Math.Max(0, PressesPerFinger);

    /// <summary>The settings of the next play: the live settings record and the configuration (Gameplay and ValueManager).</summary>
    public static PoolPlanSettings Current()
    {
        var settings = PlaySettings.Current;
        var tuning = Manager.ValueManager.Configured();
        var scene = Config.Load<Scenes.Gameplay.GameplayConfig>();
        return new PoolPlanSettings(
            settings.playSpeed,
            settings.enableHitSound,
            tuning.holdHitEffectCdTime,
            tuning.maxSpeckleCount,
            scene.linesPerBox,
            scene.poolFrameSlack,
            scene.poolCopyLimit,
            scene.poolFirstFrameCopies,
            scene.poolCopiesPerFrame,
            scene.poolHoldPressesPerFinger);
    }
}
