using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.MonoGame;
using Persistent;
using Scenes.Gameplay;
using Scenes.PublicScripts;

namespace Framebeat.Desktop;

/// <summary>
/// "--play SONG HARD [--autoplay] [--practice FROM TO [--rate R] [--loop] [--change-pitch]]": opens a play of a packaged
/// song directly, with the run-wide objects made as after the privacy step; the play's way out leads to song selection.
/// With --practice the play is a practice of the notes from FROM to TO seconds, at rate R (0.5 to 2, by the practice's
/// steps), looped with --loop, the song's pitch changing with the rate with --change-pitch. The selection is filled from
/// the packaged resources; a chart that cannot be played shows why on screen and in the log instead of starting.
/// </summary>
internal sealed class PlayOption
{
    public const string Usage = "  --play SONG HARD [--autoplay]      play a packaged song at a difficulty (Intuition, Anatomy, Reason, Schizoid, Special or 0-4)\n"
        + "    [--practice FROM TO [--rate R] [--loop] [--change-pitch]]  practise its notes from FROM to TO seconds at rate R";

    private PlayOption(string song, Hard hard, bool autoplay)
    {
        Song = song;
        Hard = hard;
        Autoplay = autoplay;
    }

    /// <summary>The practice asked for (section in seconds, rate, loop, pitch kept); null for a play of the whole chart.</summary>
    public (float from, float until, float rate, bool loop, bool keepPitch)? Practice { get; private set; }

    public string Song { get; }

    public Hard Hard { get; }

    public bool Autoplay { get; }

    /// <summary>
    /// Removes the play options from <paramref name="args"/>; null when there is no --play. Sets <paramref name="error"/>
    /// on a bad one. <paramref name="autoplay"/> tells whether --autoplay was given (with --scene it is the run's).
    /// </summary>
    public static PlayOption? Extract(ref string[] args, out string? error, out bool autoplay)
    {
        error = null;
        var rest = new List<string>(args.Length);
        string? song = null;
        Hard hard = Hard.Intuition;
        autoplay = false;
        float? from = null, until = null;
        float rate = 1f;
        bool loop = false, keepPitch = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--play":
                    if (i + 2 >= args.Length)
                    {
                        error = "--play needs a song folder and a difficulty";
                        return null;
                    }
                    song = args[++i];
                    if (string.IsNullOrWhiteSpace(song))
                    {
                        error = "--play needs the name of a song folder, not an empty one";
                        return null;
                    }
                    var h = args[++i];
                    if (!Enum.TryParse(h, ignoreCase: true, out hard) || !Enum.IsDefined(hard))
                    {
                        error = $"--play: '{h}' is not a difficulty (Intuition, Anatomy, Reason, Schizoid, Special)";
                        return null;
                    }
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--practice":
                    if (i + 2 >= args.Length || !TryTime(args[i + 1], out float a) || !TryTime(args[i + 2], out float b) || !(b > a))
                    {
                        error = "--practice needs the section's start and end in seconds, the end after the start";
                        return null;
                    }
                    (from, until) = (a, b);
                    i += 2;
                    break;
                case "--rate":
                    if (i + 1 >= args.Length || !TryTime(args[i + 1], out rate) || rate < 0.5f || rate > 2f)
                    {
                        error = "--rate needs a rate from 0.5 to 2";
                        return null;
                    }
                    i++;
                    break;
                case "--loop":
                    loop = true;
                    break;
                case "--change-pitch":
                    keepPitch = false;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        args = [.. rest];
        if (song is null)
        {
            if (from is not null)
            {
                error = "--practice goes with --play SONG HARD";
            }
            return null;
        }
        var option = new PlayOption(song, hard, autoplay);
        if (from is { } f && until is { } u)
        {
            option.Practice = (f, u, rate, loop, keepPitch);
        }
        return option;
    }

    private static bool TryTime(string text, out float value) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Builds the play (or the error screen) in the window's engine.</summary>
    public void Build(EngineApplication app, EngineRuntime runtime, DesktopHost host)
    {
        PlaySettings.Fallback.autoPlay = Autoplay;
        // The same run-wide objects as a run through the title, so that the results' Continue and the pause
        // screen's exit lead to song selection.
        RunObjects.ForPlay(Autoplay);
        if (Practice is var (from, until, rate, loop, keepPitch))
        {
            GameplayLauncher.EnsureSelection().plan = Framebeat.Engine.Configuration.Config.Load<Manager.PracticeConfig>().Plan(from, until, rate, loop, keepPitch);
        }
        var result = GameplayLauncher.Play(Song, Hard);
        if (result.Ok)
        {
            Debug.Log($"play: {Song} {Hard}{(Autoplay ? " (autoplay)" : "")}{(Practice is var (f, u, r, l, _) ? $" (practice {f}–{u} s at {r}{(l ? ", looped" : "")})" : "")}");
            return;
        }
        StartupError.Show(result.Error ?? "");
    }
}
