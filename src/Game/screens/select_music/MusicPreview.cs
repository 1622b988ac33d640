using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Persistent;
using UtilityCode.Singleton;

namespace Scenes.SelectMusic;

/// <summary>
/// The selected song's preview. Once the list has rested for <see cref="delay"/> seconds the song's music is
/// loaded (streamed, on a worker thread) and plays from its preview point, fading in, looping a section of
/// <see cref="length"/> seconds with a fade at each end, at the player's music volume; the title music is faded
/// down meanwhile. A new song fades the old one out first. Nothing here waits on the main thread.
/// </summary>
public class MusicPreview : SceneSingleton<MusicPreview>
{
    /// <summary>Seconds the old song takes to fade out when another is chosen.</summary>
    public const float SwitchFade = 0.3f;

    public AudioSource source = null!;
    public float delay = 0.35f;
    public float fraction = 0.35f;
    public float length = 16f;
    public float fade = 1.2f;

    private int pendingIndex = -1;
    private float pendingWait;
    private int playingIndex = -1;
    private Task<AudioClip?>? request;
    private int requestIndex = -1;
    private float sectionStart;
    private float elapsed;
    private float fadeOut = -1f;
    private bool? ducked;

    /// <summary>The song whose preview plays, or −1.</summary>
    public int PlayingIndex => playingIndex;

    /// <summary>The preview's own volume before the music setting: 0 to 1 along its fades.</summary>
    public float Envelope { get; private set; }

    /// <summary>Asks for the preview of song <paramref name="musicIndex"/>; the song playing already goes on.</summary>
    public void Request(int musicIndex)
    {
        if (musicIndex == playingIndex && fadeOut < 0f)
        {
            pendingIndex = -1;
            return;
        }
        pendingIndex = musicIndex;
        pendingWait = delay;
        if (playingIndex >= 0 && fadeOut < 0f)
        {
            fadeOut = 0f;
        }
    }

    /// <summary>Stops the preview at once. The title music comes back up unless <paramref name="keepDucked"/> (a play follows).</summary>
    public void Stop(bool keepDucked)
    {
        pendingIndex = -1;
        request = null;
        requestIndex = -1;
        StopPlaying();
        if (!keepDucked)
        {
            Duck(false);
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (fadeOut >= 0f)
        {
            fadeOut += dt;
            if (fadeOut >= SwitchFade)
            {
                StopPlaying();
            }
        }
        if (playingIndex < 0 && pendingIndex >= 0 && request is null)
        {
            pendingWait -= dt;
            if (pendingWait <= 0f)
            {
                Begin(pendingIndex);
            }
        }
        if (request is { IsCompleted: true } done)
        {
            request = null;
            Started(done.IsCompletedSuccessfully ? done.Result : null);
        }
        if (playingIndex >= 0)
        {
            Advance(dt);
        }
    }

    private void Begin(int index)
    {
        pendingIndex = -1;
        var selection = MusicPackData.Instance;
        var song = selection is null ? null : SongCatalogue.Song(selection, index);
        if (song is null)
        {
            return;
        }
        requestIndex = index;
        request = SongCatalogue.LoadMusicAsync(song.MusicPath);
    }

    private void Started(AudioClip? clip)
    {
        int index = requestIndex;
        requestIndex = -1;
        var selection = MusicPackData.Instance;
        var song = selection is null ? null : SongCatalogue.Song(selection, index);
        if (clip is null || song is null || pendingIndex >= 0 || !isActiveAndEnabled)
        {
            // No music, or another song was asked for meanwhile.
            if (clip is null)
            {
                Duck(false);
            }
            return;
        }
        sectionStart = SongCatalogue.PreviewStart(song, clip.length, fraction);
        if (clip.length > 0f && sectionStart + length > clip.length)
        {
            sectionStart = MathF.Max(0f, clip.length - length);
        }
        long opening = System.Diagnostics.Stopwatch.GetTimestamp();
        source.clip = clip;
        double openMs = System.Diagnostics.Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
        source.loop = false;
        source.volume = 0f;
        source.time = sectionStart;
        source.Play();
        playingIndex = index;
        elapsed = 0f;
        fadeOut = -1f;
        Envelope = 0f;
        Duck(true);
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"select: preview {song} from {sectionStart:0.0} s (handed to the player in {openMs:0.00} ms)"));
    }

    private void Advance(float dt)
    {
        elapsed += dt;
        float section = source.clip is { length: > 0f } c ? MathF.Min(length, c.length - sectionStart) : length;
        if (elapsed >= section || (!source.isPlaying && elapsed > 0.5f))
        {
            // The section (or the song) is over: back to the preview point.
            elapsed = 0f;
            source.time = sectionStart;
            if (!source.isPlaying)
            {
                source.Play();
            }
        }
        float envelope = Fade(elapsed, section, fade);
        if (fadeOut >= 0f)
        {
            envelope *= MathF.Max(0f, 1f - (fadeOut / SwitchFade));
        }
        Envelope = envelope;
        source.volume = envelope * Math.Clamp(PlaySettings.Current.musicVolume, 0f, 1f);
    }

    /// <summary>The preview's fade at <paramref name="t"/> seconds into a section of <paramref name="section"/> seconds: up over the first <paramref name="fade"/>, down over the last.</summary>
    public static float Fade(float t, float section, float fade)
    {
        if (fade <= 0f)
        {
            return 1f;
        }
        float edge = MathF.Min(fade, section / 2f);
        return Math.Clamp(MathF.Min(t, section - t) / edge, 0f, 1f);
    }

    private void StopPlaying()
    {
        if (playingIndex >= 0 && source is not null)
        {
            source.Stop();
        }
        playingIndex = -1;
        fadeOut = -1f;
        Envelope = 0f;
    }

    private void Duck(bool down)
    {
        if (ducked == down)
        {
            return;
        }
        ducked = down;
        TitleBGM.Instance?.Duck(down);
    }
}
