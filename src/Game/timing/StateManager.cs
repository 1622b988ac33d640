using Framebeat.Engine.Audio;
using Persistent;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>The play's three state flags. Setting <see cref="IsStart"/> starts the clock and the delayed music, once.</summary>
public class StateManager : SceneSingleton<StateManager>
{
    private bool isStart;
    private bool isEnd;
    private bool isPause;

    public bool IsStart
    {
        get => isStart;
        set
        {
            if (isStart)
            {
                return;
            }
            isStart = value;
            if (!value)
            {
                return;
            }
            var settings = PlaySettings.Current;
            // The play's own rate: the speed setting, a practice's rate, the speed of the play being replayed.
            float playSpeed = PlayLoop.Instance is { } loop ? loop.ClockRate : settings.playSpeed;
            var progress = ProgressManager.Instance;
            progress.playSpeed = playSpeed;
            var music = AssetManager.Instance?.musicPlayer;
            if (music is not null)
            {
                music.Pitch = playSpeed;
                music.KeepPitch = PlayLoop.Instance is { KeepPitch: true };
            }
            float chartOffset = AssetManager.Instance?.metaData?.offset ?? 0f;
            progress.StartPlay(StartDelay(settings.offset, playSpeed, chartOffset, AudioSettings.outputLatency));
        }
    }

    public bool IsEnd
    {
        get => isEnd;
        set => isEnd = value;
    }

    private bool IsPause
    {
        get => isPause;
        set
        {
            isPause = value;
            if (value)
            {
                ProgressManager.Instance.StopMusic();
            }
            else
            {
                ProgressManager.Instance.ContinuePlay();
            }
        }
    }

    public bool IsPlaying => isStart && !isPause && !isEnd;

    /// <summary>
    /// Seconds of real time from the start of the clock to the moment the music's first sample is mixed, in single
    /// precision: the chart's offset (chart seconds, so divided by the speed), plus the player's offset (signed: a
    /// positive one plays the music later against the notes, a negative one earlier, for a player whose taps land
    /// late), minus the output latency the audio device reports (sound mixed now is heard that much later). A negative
    /// delay starts the music with the clock, the clock that much before chart time 0.
    /// </summary>
    public static float StartDelay(float playerOffset, float playSpeed, float chartOffset, double outputLatency)
        => (1f / playSpeed) * chartOffset + playerOffset - (float)outputLatency;
}
