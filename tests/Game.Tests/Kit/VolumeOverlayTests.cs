using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Input;
using Framebeat.Game.Tests.SettingsScreen;

namespace Framebeat.Game.Tests.Kit;

/// <summary>
/// The volume keys on any screen: − and = (and the keypad's), or the wheel with Alt held, move the settings' master
/// volume by a step within 0..1 and the mixer follows; the overlay shows the value, then fades away.
/// The mixer is the process's, so the test runs alone.
/// </summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class VolumeOverlayTests
{
    [Fact]
    public void TheVolumeKeysAndAltWheelStepTheVolumeTheMixerFollowsAndTheOverlayFades()
    {
        try
        {
            Run();
        }
        finally
        {
            // The mixer is the process's: the other tests hear it at full volume.
            AudioSettings.Mixer.MasterVolume = 1f;
        }
    }

    private static void Run()
    {
        using var run = new SettingsRun();
        var input = run.Host.Runtime.Input;
        for (int i = 0; i < 3; i++)
        {
            run.Press(Key.Minus);
        }
        run.Press(Key.KeypadMinus);
        Assert.Equal(0.8f, run.Settings.masterVolume, 3);
        Assert.Equal(0.8f, AudioSettings.Mixer.MasterVolume, 3);
        var label = ScreenHarness.Find<Framebeat.Engine.UI.Text>("Volume Overlay/Plate/Volume");
        Assert.EndsWith(" 80%", label.text, StringComparison.Ordinal);

        // The wheel alone scrolls; with Alt it turns the volume up.
        input.ScrollDelta = new Vector2(0f, 1f);
        run.Host.Step();
        input.ScrollDelta = Vector2.Zero;
        Assert.Equal(0.8f, run.Settings.masterVolume, 3);
        run.Keys.Hold(Key.LeftAlt);
        input.ScrollDelta = new Vector2(0f, 1f);
        run.Host.Step();
        input.ScrollDelta = Vector2.Zero;
        run.Keys.Release(Key.LeftAlt);
        run.Press(Key.Equals);
        Assert.Equal(0.9f, run.Settings.masterVolume, 3);

        // Never above 1 nor below 0.
        for (int i = 0; i < 5; i++)
        {
            run.Press(Key.KeypadPlus);
        }
        Assert.Equal((1f, "100%"), (run.Settings.masterVolume, label.text[^4..]));

        // Shown for a moment, then gone; a volume set elsewhere (a loaded record, say) reaches the mixer too.
        run.Host.StepSeconds(3);
        Assert.Null(GameObject.Find("Volume Overlay"));
        run.Settings.masterVolume = 0.25f;
        run.Host.Step();
        Assert.Equal(0.25f, AudioSettings.Mixer.MasterVolume, 3);
    }
}
