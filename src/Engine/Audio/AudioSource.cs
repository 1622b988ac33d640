namespace Framebeat.Engine.Audio;

/// <summary>
/// A player on a game object: wraps one <see cref="AudioVoice"/> of <see cref="AudioSettings.Mixer"/>.
/// Deactivating the object or disabling the source stops the sound; destroying it frees the voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioVoice? voice;

    /// <summary>When true, enabling the source (its object becoming active) starts its clip.</summary>
    public bool playOnAwake { get; set; }

    private AudioVoice Voice => voice ??= AudioSettings.Mixer.CreateVoice();

    /// <summary>The clip to play; assigning one stops the source and rewinds it.</summary>
    public AudioClip? clip
    {
        get => voice?.Clip;
        set => Voice.Clip = value;
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => Voice.Volume;
        set => Voice.Volume = value;
    }

    /// <summary>Playback rate and pitch: 2 plays an octave up in half the time.</summary>
    public float pitch
    {
        get => Voice.Pitch;
        set => Voice.Pitch = value;
    }

    /// <summary>When true a <see cref="pitch"/> other than 1 changes the tempo only: the clip is time-stretched and keeps its pitch.</summary>
    public bool preservePitch
    {
        get => voice?.PreservePitch ?? false;
        set => Voice.PreservePitch = value;
    }

    public bool loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    /// <summary>Playing and not paused.</summary>
    public bool isPlaying => voice?.IsPlaying ?? false;

    /// <summary>Playback position in seconds of the clip; setting it seeks.</summary>
    public float time
    {
        get => (float)(voice?.Time ?? 0);
        set => Voice.Time = value;
    }

    /// <summary>Playback position in frames of the clip; setting it seeks.</summary>
    public int timeSamples
    {
        get => (int)(voice?.TimeSamples ?? 0);
        set => Voice.TimeSamples = value;
    }

    /// <summary>The voice behind this source (the mixer-level player).</summary>
    public AudioVoice voiceHandle => Voice;

    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{name}' cannot play: the source is disabled or its object is inactive.");
            return;
        }
        Voice.Play();
    }

    /// <summary>Plays the clip from its first sample exactly at <paramref name="dspTime"/> of <see cref="AudioSettings.dspTime"/>.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{name}' cannot play: the source is disabled or its object is inactive.");
            return;
        }
        Voice.PlayScheduled(dspTime);
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.UnPause();

    public void Stop() => voice?.Stop();

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of this source, at its volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{name}' cannot play: the source is disabled or its object is inactive.");
            return;
        }
        Voice.PlayOneShot(oneShotClip, volumeScale);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && voice?.Clip is not null)
        {
            voice.Play();
        }
    }

    protected override void OnDisable() => voice?.Stop();

    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}
