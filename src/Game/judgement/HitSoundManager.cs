using Data.Enumerate;
using Framebeat.Engine.Audio;
using Persistent;
using UtilityCode.ObjectPool;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>Plays the hit sound of a note kind, each on its own pooled player for 0.5 s.</summary>
public class HitSoundManager : SceneSingleton<HitSoundManager>
{
    /// <summary>Seconds a player is kept for one sound.</summary>
    public const float LifeTime = 0.5f;

    public ObjectPoolQueue<Controller.HitSoundController>? hitSounds;

    /// <summary>Clips by note kind (Tap 0 … FullFlickBlue 6).</summary>
    public AudioClip?[] sounds = new AudioClip?[7];

    private readonly bool enableHitSound = PlaySettings.Current.enableHitSound;

    public bool EnableHitSound => enableHitSound;

    /// <summary>Number of sounds started in this scene (for tests and diagnostics).</summary>
    public int PlayedCount { get; private set; }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        var template = AssetManager.Instance?.hitSoundController;
        if (template is not null)
        {
            hitSounds = new ObjectPoolQueue<Controller.HitSoundController>(template, 0, transform);
        }
    }

    /// <summary>Fills the pool for the play's plan and makes room in the mixer for that many sounds at once.</summary>
    public void Prepare(Controller.PoolPlan plan)
    {
        if (hitSounds is null)
        {
            return;
        }
        plan.Fill(hitSounds, plan.HitSounds);
        AudioSettings.Mixer.ReserveVoices(plan.HitSounds);
    }

    public void PlayHitSound(NoteType noteType)
    {
        if (enableHitSound)
        {
            Play(noteType);
        }
    }

    private void Play(NoteType noteType)
    {
        if (hitSounds is null)
        {
            return;
        }
        int k = (int)noteType;
        var clip = (uint)k < (uint)sounds.Length ? sounds[k] : null;
        if (clip is null)
        {
            return;
        }
        var player = hitSounds.PrepareObject();
        player.SetClip(clip).Play();
        player.Begin(hitSounds, LifeTime);
        PlayedCount++;
    }
}
