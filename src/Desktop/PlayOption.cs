using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.MonoGame;
using Persistent;
using Scenes.Gameplay;
using Scenes.PublicScripts;

namespace Framebeat.Desktop;

/// <summary>
/// "--play SONG HARD [--autoplay]": opens a play of a packaged song directly, with the run-wide objects made as
/// after the privacy step; the play's way out leads to song selection. The selection is filled from the packaged
/// resources; a chart that cannot be played shows why on screen and in the log instead of starting.
/// </summary>
internal sealed class PlayOption
{
    public const string Usage = "  --play SONG HARD [--autoplay]      play a packaged song at a difficulty (Intuition, Anatomy, Reason, Schizoid, Special or 0-4)";

    private PlayOption(string song, Hard hard, bool autoplay)
    {
        Song = song;
        Hard = hard;
        Autoplay = autoplay;
    }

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
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        args = [.. rest];
        if (song is null)
        {
            return null;
        }
        return new PlayOption(song, hard, autoplay);
    }

    /// <summary>Builds the play (or the error screen) in the window's engine.</summary>
    public void Build(EngineApplication app, EngineRuntime runtime, DesktopHost host)
    {
        PlaySettings.Fallback.autoPlay = Autoplay;
        // The same run-wide objects as a run through the title, so that the results' Continue and the pause
        // screen's exit lead to song selection.
        RunObjects.ForPlay(Autoplay);
        var result = GameplayLauncher.Play(Song, Hard);
        if (result.Ok)
        {
            Debug.Log($"play: {Song} {Hard}{(Autoplay ? " (autoplay)" : "")}");
            return;
        }
        StartupError.Show(result.Error ?? "");
    }
}
