using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.MonoGame;
using Framebeat.Engine.MonoGame.Audio;
using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Persistent;
using Scenes.Gameplay;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Framebeat.Desktop;

/// <summary>
/// "--play SONG HARD [--autoplay]": opens a play of a packaged song directly, until song selection exists.
/// The selection is filled from the packaged resources; a chart that cannot be played shows why on screen
/// and in the log instead of starting.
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

    /// <summary>The window's sound: everything the engine's mixer plays.</summary>
    public static AudioFill MixerFill() => static buffer => AudioSettings.Mixer.Render(buffer);

    /// <summary>Builds the play (or the error screen) in the window's engine.</summary>
    public void Build(EngineApplication app, EngineRuntime runtime, DesktopHost host)
    {
        ShowUiText(app);
        PlaySettings.Fallback.autoPlay = Autoplay;
        new GameObject("GlobalData").AddComponent<GlobalData>();
        RunObjects.Create(Autoplay);
        var result = GameplayLauncher.Play(Song, Hard);
        if (result.Ok)
        {
            Debug.Log($"play: {Song} {Hard}{(Autoplay ? " (autoplay)" : "")}");
            return;
        }
        var overlay = new ScreenTextOverlay();
        overlay.Texts.Add(new ScreenText { Text = "无法开始游戏", Size = 40, TopLeft = new Vector2(60, 60), Color = new Color(1f, 0.55f, 0.45f, 1f) });
        int line = 0;
        foreach (var text in (result.Error ?? "").Split('\n'))
        {
            overlay.Texts.Add(new ScreenText { Text = text, Size = 24, TopLeft = new Vector2(60, 130 + 34 * line++), Color = Color.white });
        }
        runtime.Rendering.AddOverlay(overlay);
    }

    /// <summary>Draws the UI's text runs with the window's font chain, besides what the application draws itself.</summary>
    private static void ShowUiText(EngineApplication app)
    {
        var backend = app.Backend;
        if (backend is null)
        {
            return;
        }
        var previous = backend.PayloadDrawer;
        backend.PayloadDrawer = (renderer, item) =>
        {
            if (item.Payload is TextRun run && app.Fonts is { } fonts)
            {
                // The run's top-left is Transform(X, Y); its pixel size is FontSize times the transform's scale.
                var m = item.Transform;
                var topLeft = Vector2.Transform(new Vector2(run.X, run.Y), m);
                float scale = new Vector2(m.M11, m.M12).Length();
                var c = item.Color;
                float a = Math.Clamp(c.a, 0f, 1f);
                renderer.DrawText(fonts.Get(MathF.Max(1f, run.FontSize * scale)), run.Text, topLeft - renderer.PassOffset,
                    new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a));
                return;
            }
            previous?.Invoke(renderer, item);
        };
    }
}
