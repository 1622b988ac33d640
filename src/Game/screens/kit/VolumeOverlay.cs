using System.Globalization;
using System.Runtime.CompilerServices;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Persistent;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>
/// The volume keys on every screen: − and = (or the keypad's − and +), or the mouse wheel with Alt held, turn the
/// volume of everything the game plays down or up by a step; a small overlay at the top shows it for a moment. The
/// volume is the settings' <c>masterVolume</c>, kept with them, and is applied to the mixer whenever it differs.
/// One per engine, run early in every frame; the overlay is made the first time it shows.
/// </summary>
public sealed class VolumeOverlay
{
    private static readonly ConditionalWeakTable<EngineRuntime, VolumeOverlay> Overlays = new();

    private readonly VolumeConfig config;
    private GameObject? root;
    private CanvasGroup? group;
    private Text? label;
    private RectTransform? fill;
    private float shownFor = float.PositiveInfinity;
    private readonly char[] line = new char[64];

    private VolumeOverlay(EngineRuntime runtime)
    {
        config = Config.Load<VolumeConfig>();
        runtime.AddSystem(FramePhase.EarlyUpdate, Step);
    }

    /// <summary>The overlay of <paramref name="runtime"/>, made on first use.</summary>
    public static VolumeOverlay For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Overlays.GetValue(runtime, static r => new VolumeOverlay(r));
    }

    /// <summary>True while the overlay is shown.</summary>
    public bool IsShown => root is not null && root.activeSelf;

    /// <summary>Changes the volume by <paramref name="steps"/> steps and shows it.</summary>
    public void Change(int steps)
    {
        var settings = PlaySettings.Current;
        float before = settings.masterVolume;
        float now = Math.Clamp(MathF.Round((before + (steps * config.step)) / config.step) * config.step, 0f, 1f);
        settings.masterVolume = now;
        AudioSettings.Mixer.MasterVolume = now;
        Show(now);
        if (now != before)
        {
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"volume: {now:0.00}"));
        }
    }

    private void Step(EngineRuntime r)
    {
        var input = r.Input;
        float wanted = Math.Clamp(PlaySettings.Current.masterVolume, 0f, 1f);
        if (AudioSettings.Mixer.MasterVolume != wanted)
        {
            AudioSettings.Mixer.MasterVolume = wanted;
        }
        int steps = 0;
        if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadMinus))
        {
            steps--;
        }
        if (input.GetKeyDown(Key.Equals) || input.GetKeyDown(Key.KeypadPlus))
        {
            steps++;
        }
        if ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.ScrollDelta.Y != 0f)
        {
            steps += Math.Sign(input.ScrollDelta.Y);
        }
        if (steps != 0 && !FocusNavigator.EditingText())
        {
            Change(steps);
        }
        Fade((float)r.FrameTime.unscaledDeltaTime);
    }

    private void Show(float volume)
    {
        Build();
        shownFor = 0f;
        root!.SetActive(true);
        group!.alpha = 1f;
        int percent = (int)MathF.Round(volume * 100f);
        var text = ScreenText.Get(config.label).AsSpan();
        int n = Math.Min(text.Length, line.Length - 8);
        text[..n].CopyTo(line);
        line[n++] = ' ';
        percent.TryFormat(line.AsSpan(n), out int written, provider: CultureInfo.InvariantCulture);
        n += written;
        line[n++] = '%';
        label!.SetText(line.AsSpan(0, n));
        fill!.anchorMax = new System.Numerics.Vector2(volume, 1f);
    }

    private void Fade(float delta)
    {
        if (root is null || !root.activeSelf)
        {
            return;
        }
        shownFor += delta;
        float past = shownFor - config.showTime;
        if (past <= 0f)
        {
            return;
        }
        float k = config.fadeTime > 0f ? 1f - (past / config.fadeTime) : 0f;
        if (k <= 0f)
        {
            root.SetActive(false);
            return;
        }
        group!.alpha = k;
    }

    private void Build()
    {
        if (root is not null && Object.Alive(root))
        {
            return;
        }
        var screen = Kit.Screen("Volume Overlay", CanvasOrder.Overlay);
        root = screen.root;
        Object.DontDestroyOnLoad(root);
        screen.layer.enabled = false;
        group = screen.group;
        var plate = Kit.Panel(screen.safe, "Plate", Place.Top(new System.Numerics.Vector2(440f, 96f), 12f), PanelRole.Plate).rectTransform;
        label = Kit.Label(plate, "Volume", Place.TopBand(48f, 8f, 24f, 24f), TextRole.Label, null, TextAnchor.MiddleCenter);
        var track = Kit.Region(plate, "Track", Place.BottomBand(10f, 18f, 28f, 28f));
        ScreenArt.MakeRounded(track.gameObject.AddComponent<Image>(), 5f, Kit.Style.palette.track).raycastTarget = false;
        fill = Kit.Region(track, "Fill", new Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new System.Numerics.Vector2(0f, 0.5f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero));
        ScreenArt.MakeRounded(fill.gameObject.AddComponent<Image>(), 5f, Kit.Style.palette.accent).raycastTarget = false;
        root.SetActive(false);
    }
}
