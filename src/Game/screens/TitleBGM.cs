using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.SceneManagement;
using UtilityCode.Singleton;

namespace Persistent;

/// <summary>
/// Keeps the title music (<see cref="bgm"/>, the object with its player) across scene loads, and keeps it from ever
/// sounding over a song: it fades out when a play opens (the "Gameplay" scene loads) and comes back when song
/// selection opens again. Song previews duck it the same way through <see cref="Duck"/>.
/// </summary>
public class TitleBGM : SceneSingleton<TitleBGM>
{

    /// <summary>The object that holds the title music's player.</summary>
    public GameObject? bgm;

    /// <summary>Seconds of a fade down or back up.</summary>
    public float fadeLength = 0.6f;

    /// <summary>The music's volume when it is not ducked.</summary>
    public float volume = 0.8f;

    private AudioSource? source;
    private float target;
    private bool ducked;
    private bool pausedByDuck;

    /// <summary>True while the music is faded (or fading) down.</summary>
    public bool IsDucked => ducked;

    /// <summary>The player of the title music, or null when <see cref="bgm"/> has none.</summary>
    public AudioSource? Source => source ??= bgm is not null && Object.Alive(bgm) ? bgm.GetComponent<AudioSource>() : null;

    /// <summary>Reads the fade length and the volume from configuration.</summary>
    public void Configure()
    {
        var config = Config.Load<TitleBGMConfig>();
        fadeLength = config.fadeLength;
        volume = config.volume;
    }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        target = volume;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this) || bgm is null)
        {
            return;
        }
        DontDestroyOnLoad(bgm);
        if (Source is { } s)
        {
            s.volume = ducked ? 0f : volume;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
        }
    }

    /// <summary>Fades the title music down (a song preview or a play is heard) or back up.</summary>
    public void Duck(bool ducked)
    {
        if (this.ducked == ducked)
        {
            return;
        }
        this.ducked = ducked;
        target = ducked ? 0f : volume;
        if (!ducked && pausedByDuck && Source is { } s)
        {
            pausedByDuck = false;
            s.UnPause();
        }
    }

    protected override void Update()
    {
        var s = Source;
        if (s is null)
        {
            return;
        }
        float current = s.volume;
        if (current != target)
        {
            float step = fadeLength > 0f ? volume * Time.deltaTime / fadeLength : float.PositiveInfinity;
            s.volume = current < target ? Math.Min(target, current + step) : Math.Max(target, current - step);
        }
        if (ducked && s.volume <= 0f && s.isPlaying)
        {
            // Silent: pause rather than mix a muted voice; the music resumes where it was.
            s.Pause();
            pausedByDuck = true;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == Scenes.Gameplay.GameplayScene.SceneName)
        {
            Duck(true);
        }
        else if (scene.name == Scenes.SelectMusic.SelectMusicScene.SceneName)
        {
            Duck(false);
        }
    }
}
