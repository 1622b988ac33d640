using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.MonoGame;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Persistent;
using Scenes.Gameplay;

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

    /// <summary>Removes the play options from <paramref name="args"/>; null when there is no --play. Sets <paramref name="error"/> on a bad one.</summary>
    public static PlayOption? Extract(ref string[] args, out string? error)
    {
        error = null;
        var rest = new List<string>(args.Length);
        string? song = null;
        Hard hard = Hard.Intuition;
        bool autoplay = false;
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
            if (autoplay)
            {
                error = "--autoplay is only used with --play";
            }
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
        // Shown on a canvas whose units are the pixels of a 1280 x 720 window.
        var canvas = new GameObject("Error canvas", new RectTransform()).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        ErrorText(canvas.transform, "无法开始游戏", 40, new Vector2(60, 60), new Color(1f, 0.55f, 0.45f, 1f));
        ErrorText(canvas.transform, result.Error ?? "", 24, new Vector2(60, 130), Color.white);
    }

    private static void ErrorText(Transform parent, string content, float size, Vector2 topLeft, Color color)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("Error text", parent).transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rt.sizeDelta = new Vector2(1280 - 2 * topLeft.X, 720 - topLeft.Y);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.supportRichText = false;
        text.raycastTarget = false;
    }
}
