using Framebeat.Engine;
using Framebeat.Engine.Audio;

namespace Manager;

/// <summary>The gameplay scene's music player. Assigning a clip starts it playing muted; <see cref="Play"/> rewinds and unmutes.</summary>
public class MusicManager : Behaviour
{
    public AudioSource musicPlayer = null!;

    /// <summary>The volume the song is heard at once started.</summary>
    public float volume = 1f;

    /// <summary>Assigning sets the clip, mutes the player and starts it.</summary>
    public AudioClip? Clip
    {
        get => musicPlayer.clip;
        set
        {
            musicPlayer.clip = value;
            musicPlayer.volume = 0f;
            if (value is not null)
            {
                musicPlayer.Play();
            }
        }
    }

    public float Time
    {
        get => musicPlayer.time;
        set => musicPlayer.time = Math.Max(0f, value);
    }

    public float Volume
    {
        get => volume;
        set => volume = value;
    }

    public float Pitch
    {
        get => musicPlayer.pitch;
        set => musicPlayer.pitch = value;
    }

    /// <summary>Whether a <see cref="Pitch"/> other than 1 keeps the song's pitch (time-stretched) or changes it with the rate.</summary>
    public bool KeepPitch
    {
        get => musicPlayer.preservePitch;
        set => musicPlayer.preservePitch = value;
    }

    /// <summary>Rewinds to 0 and sets the volume; the player is already playing (muted) since the clip was assigned.</summary>
    public void Play() => Play(0f);

    /// <summary>Moves to <paramref name="position"/> seconds (0 or more) and sets the volume.</summary>
    public void Play(float position)
    {
        musicPlayer.time = Math.Max(0f, position);
        musicPlayer.volume = volume;
    }

    public void UnPause() => musicPlayer.UnPause();

    public void Pause() => musicPlayer.Pause();

    protected override void Awake()
    {
        musicPlayer ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        // The play's jumps (a loop's restart, a seek) fade the song out and in rather than click.
        musicPlayer.voiceHandle.SmoothSeeks = true;
    }
}
