using Controller;
using Framebeat.Engine;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Watches the song of a play: a song that is missing or cannot be decoded, or whose music stops before its
/// chart ends (a damaged or cut file), is logged with the song's name. The play itself follows its chart, not the
/// music: it goes on in silence and ends where the chart ends.
/// </summary>
public class MusicWatch : SceneSingleton<MusicWatch>
{
    /// <summary>Seconds before the chart's end within which music that stops counts as having played to the end.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>True once the song's fault has been logged (once per play).</summary>
    public bool Warned { get; private set; }

    private bool clipChecked;

    protected override void Update()
    {
        if (Warned)
        {
            return;
        }
        var source = AssetManager.Instance?.musicPlayer?.musicPlayer;
        if (!clipChecked)
        {
            // At the first update every start step of the scene has run: the loader has handed the music over.
            clipChecked = true;
            if (source is not null && source.clip is null)
            {
                Warn($"The song \"{SongName}\" has no music that can be played (missing or not decodable); the chart plays in silence to its end.");
                return;
            }
        }
        var driver = GameController.Instance;
        if (source?.clip is null || source.isPlaying || driver is null || driver.isLoading)
        {
            return;
        }
        if (source.voiceHandle.IsPaused)
        {
            return;
        }
        float length = AssetManager.Instance?.metaData?.musicLength ?? 0f;
        double t = ProgressManager.Instance.CurrentTime;
        if (t < length - GameController.EndMargin - Tolerance)
        {
            Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "The music of \"{0}\" stopped at {1:0.00} s of its chart's {2:0.00} s: the song file is damaged or cut short. The play goes on in silence to the chart's end.",
                SongName, t, length));
        }
    }

    private static string SongName => AssetManager.Instance?.metaData?.musicName ?? "";

    private void Warn(string message)
    {
        Warned = true;
        Debug.LogWarning(message);
    }
}
