using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using UtilityCode.Singleton;

namespace Scenes.Gameplay;

/// <summary>
/// The countdown before a paused play runs on: the seconds left are drawn large in the middle of the play screen while
/// the clock, the music and the touches stay stopped; then the play resumes. Pausing again during it cancels it. Its
/// length is <c>countdownTime</c> of Config/Back2Game.json (0 resumes at once).
/// </summary>
public class ResumeCountdown : SceneSingleton<ResumeCountdown>
{
    /// <summary>Seconds of game time between the resume button and the play running on (<see cref="Back2GameConfig.countdownTime"/>).</summary>
    public float countdownTime;

    /// <summary>The number drawn during the countdown.</summary>
    public Text? label;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private Action? resume;
    private float remaining;
    private int shown = -1;

    /// <summary>True while counting down.</summary>
    public bool IsRunning => resume is not null;

    /// <summary>Seconds left of the countdown (0 when none runs).</summary>
    public float Remaining => IsRunning ? remaining : 0f;

    protected override void OnAwake()
    {
        if (ReferenceEquals(Instance, this))
        {
            countdownTime = Config.Load<Back2GameConfig>().countdownTime;
        }
        Show(false);
    }

    /// <summary>Counts down, then calls <paramref name="then"/>; with no countdown configured it calls it at once.</summary>
    public void Begin(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (!(countdownTime > 0))
        {
            resume = null;
            Show(false);
            then();
            return;
        }
        resume = then;
        remaining = countdownTime;
        shown = -1;
        Show(true);
        Draw();
    }

    /// <summary>Stops a countdown that runs; the play stays paused.</summary>
    public void Cancel()
    {
        resume = null;
        Show(false);
    }

    protected override void Update()
    {
        if (resume is null)
        {
            return;
        }
        remaining -= Time.deltaTime;
        if (remaining > 0)
        {
            Draw();
            return;
        }
        var then = resume;
        resume = null;
        Show(false);
        then();
    }

    private void Draw()
    {
        if (label is null)
        {
            return;
        }
        int second = (int)MathF.Ceiling(remaining);
        if (second != shown)
        {
            shown = second;
            label.text = second is >= 0 and <= 9 ? Digits[second] : second.ToString(CultureInfo.CurrentCulture);
        }
        // Each second fades from full to faint as it runs out.
        float part = remaining - (second - 1);
        label.color = label.color with { a = 0.6f + 0.4f * Math.Clamp(part, 0f, 1f) };
    }

    private void Show(bool visible)
    {
        if (label is not null)
        {
            label.enabled = visible;
        }
    }
}
