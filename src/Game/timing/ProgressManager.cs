using System.Collections;
using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Tasks;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The play clock: a monotonic stopwatch scaled by the play speed. Chart time is <see cref="CurrentTime"/>;
/// the music is started after a delay to line up with it, and both are paused and resumed together.
/// </summary>
public class ProgressManager : SceneSingleton<ProgressManager>
{
    public readonly ClockStopwatch musicPlayerTime = new();
    public double dspStartPlayMusic;
    public double offset;
    public double skipTime;
    public float playSpeed = 1f;

    /// <summary>Chart time in seconds: skipTime + playSpeed × elapsed whole milliseconds / 1000.</summary>
    public double CurrentTime => skipTime + (double)(playSpeed * (float)musicPlayerTime.ElapsedMilliseconds) / 1000.0;

    /// <summary>Starts the clock one frame from now and makes the music audible <paramref name="offset"/> seconds later.</summary>
    public void StartPlay(double offset)
    {
        this.offset = offset;
        double d = AudioSettings.dspTime;
        dspStartPlayMusic = d + offset;
        DelayPlayMusicAsync((float)offset);
    }

    /// <summary>Runs the delayed start without waiting for it; a failure ends only that task.</summary>
    public void DelayPlayMusicAsync(float delayed) => StartCoroutine(DelayedPlay(delayed));

    /// <summary>The start frame task: wait a frame, start the stopwatch, wait the delay, rewind and unmute the music.</summary>
    public IEnumerator DelayedPlay(float delayed)
    {
        yield return null;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "ProgressManager:dspTime:{0};offset:{1};dspStartPlayMusic:{2}", AudioSettings.dspTime, offset, dspStartPlayMusic));
        musicPlayerTime.Start();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "musicPlayerTime:{0};delayed:{1};", CurrentTime, delayed));
        yield return new WaitForSeconds(delayed);
        AssetManager.Instance?.musicPlayer?.Play();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "musicPlayerTime:{0};delayed:{1};", CurrentTime, delayed));
    }

    public void PausePlay() => StopMusic();

    /// <summary>Stops the stopwatch (keeping its time), then pauses the music.</summary>
    public void StopMusic()
    {
        musicPlayerTime.Stop();
        AssetManager.Instance?.musicPlayer?.Pause();
    }

    /// <summary>Unpauses the music, then runs the stopwatch on.</summary>
    public void ContinuePlay()
    {
        AssetManager.Instance?.musicPlayer?.UnPause();
        musicPlayerTime.Start();
    }

    /// <summary>Jumps the clock (and the music by the same amount) to <paramref name="time"/>.</summary>
    public void SetTime(double time)
    {
        double delta = time - CurrentTime;
        var music = AssetManager.Instance?.musicPlayer;
        if (music is not null)
        {
            music.Time += (float)delta;
        }
        skipTime += delta;
    }

    /// <summary>Shifts the clock and the music by <paramref name="time"/> seconds.</summary>
    public void OffsetTime(double time)
    {
        var music = AssetManager.Instance?.musicPlayer;
        if (music is not null)
        {
            music.Time += (float)time;
        }
        skipTime += time;
    }

    public void ResetTime()
    {
        skipTime = 0;
        musicPlayerTime.Reset();
    }

    public void RestartTime()
    {
        skipTime = 0;
        musicPlayerTime.Restart();
    }
}
