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
            float playSpeed = settings.playSpeed;
            var progress = ProgressManager.Instance;
            progress.playSpeed = playSpeed;
            var music = AssetManager.Instance?.musicPlayer;
            if (music is not null)
            {
                music.Pitch = playSpeed;
            }
            float chartOffset = AssetManager.Instance?.metaData?.offset ?? 0f;
            float offset = Math.Abs(settings.offset) + (1f / playSpeed) * chartOffset;
            progress.StartPlay(offset);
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
}
