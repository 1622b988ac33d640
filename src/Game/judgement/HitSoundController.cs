using Framebeat.Engine.Audio;
using Persistent;

namespace Controller;

/// <summary>One hit-sound player.</summary>
public class HitSoundController : TimedPoolObject<HitSoundController>
{
    public AudioSource hitSound = null!;

    /// <summary>The player's mixer voice is made with the copy, not by its first sound.</summary>
    protected override void Awake() => _ = hitSound.voiceHandle;

    /// <summary>Volume from the settings, then the clip.</summary>
    public HitSoundController SetClip(AudioClip clip)
    {
        hitSound.volume = PlaySettings.Current.hitSoundVolume;
        hitSound.clip = clip;
        return this;
    }

    public HitSoundController Play()
    {
        hitSound.Play();
        return this;
    }
}
