using System.Numerics;
using Data.ArchiveData;
using Framebeat.Engine.Input;
using Scenes.PublicScripts;

namespace Framebeat.Game.Tests.Kit;

/// <summary>
/// The menus' actions from the keyboard and the gamepad: a direction held repeats after its delay, the gamepad's
/// D-pad, stick and buttons give the same actions, and the keys the player chose in the settings stand in for the
/// defaults (an unknown name keeps its default).
/// </summary>
public class MenuInputTests
{
    [Fact]
    public void AHeldDirectionRepeatsAfterItsDelayAtItsInterval()
    {
        using var run = new ScreenHarness();
        var menu = new MenuInput();
        var input = run.Host.Runtime.Input;
        run.Keys.Hold(Key.Down);
        int fired = 0;
        // Two seconds of frames of 10 ms, the key held throughout.
        for (int frame = 0; frame < 200; frame++)
        {
            run.Host.StepSeconds(0.01);
            menu.Poll(input, 0.01f);
            fired += menu.Pressed(MenuAction.Down) ? 1 : 0;
        }
        // The press, then one repeat at the delay and one each interval after it.
        int expected = 1 + 1 + (int)((2.0 - 0.01 - MenuInput.RepeatDelay) / MenuInput.RepeatInterval);
        Assert.InRange(fired, expected - 1, expected + 1);
        // Confirm never repeats.
        run.Keys.Release(Key.Down);
        run.Keys.Hold(Key.Enter);
        fired = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            run.Host.StepSeconds(0.01);
            menu.Poll(input, 0.01f);
            fired += menu.Pressed(MenuAction.Confirm) ? 1 : 0;
        }
        Assert.Equal(1, fired);
    }

    [Fact]
    public void AKeyLetGoAndPressedAgainBetweenTwoFramesActsAgain()
    {
        using var run = new ScreenHarness();
        var menu = new MenuInput();
        var input = run.Host.Runtime.Input;
        run.Keys.Hold(Key.Left);
        run.Host.StepSeconds(0.01);
        menu.Poll(input, 0.01f);
        Assert.True(menu.Pressed(MenuAction.Left));
        // Both frames find the key held, yet it went up and down between them: a second press, not a repeat.
        run.Keys.PressAgain(Key.Left);
        run.Host.StepSeconds(0.01);
        menu.Poll(input, 0.01f);
        Assert.True(menu.Pressed(MenuAction.Left));
        run.Host.StepSeconds(0.01);
        menu.Poll(input, 0.01f);
        Assert.False(menu.Pressed(MenuAction.Left));
    }

    [Theory]
    [InlineData(GamepadButton.DPadUp, MenuAction.Up)]
    [InlineData(GamepadButton.DPadLeft, MenuAction.Left)]
    [InlineData(GamepadButton.A, MenuAction.Confirm)]
    [InlineData(GamepadButton.B, MenuAction.Back)]
    [InlineData(GamepadButton.Start, MenuAction.Pause)]
    [InlineData(GamepadButton.LeftShoulder, MenuAction.PageLeft)]
    [InlineData(GamepadButton.RightShoulder, MenuAction.PageRight)]
    public void TheGamepadsButtonsAreTheMenusActions(GamepadButton button, MenuAction action)
    {
        using var run = new ScreenHarness();
        var pad = new TestGamepad();
        var input = run.Host.Runtime.Input;
        input.Gamepad = pad;
        var menu = new MenuInput();
        pad.Down.Add(button);
        run.Host.Step();
        menu.Poll(input, 0.016f);
        Assert.True(menu.Pressed(action));
        Assert.True(menu.FromGamepad);
        Assert.Single(Enum.GetValues<MenuAction>(), a => menu.Pressed(a));
    }

    [Fact]
    public void TheStickLeaningFarEnoughIsADirection()
    {
        using var run = new ScreenHarness();
        var pad = new TestGamepad();
        var input = run.Host.Runtime.Input;
        input.Gamepad = pad;
        var menu = new MenuInput();
        pad.LeftStick = new Vector2(0.3f, -0.2f);
        run.Host.Step();
        menu.Poll(input, 0.016f);
        Assert.False(menu.Any);
        pad.LeftStick = new Vector2(0.9f, -0.1f);
        run.Host.Step();
        menu.Poll(input, 0.016f);
        Assert.True(menu.Pressed(MenuAction.Right));
    }

    [Fact]
    public void TheKeysChosenInTheSettingsStandInForTheDefaults()
    {
        using var run = new ScreenHarness();
        var archive = run.StartRunWideObjects().Archive;
        archive.archiveData.settings.controls = new ControlKeys { confirm = "J", back = "NoSuchKey" };
        var menu = new MenuInput();
        var input = run.Host.Runtime.Input;
        Assert.Equal((Key.J, Key.Escape), (menu.KeyOf(MenuAction.Confirm), menu.KeyOf(MenuAction.Back)));
        run.Keys.Hold(Key.Enter);
        run.Host.Step();
        menu.Poll(input, 0.016f);
        Assert.False(menu.Pressed(MenuAction.Confirm));
        run.Keys.Release(Key.Enter);
        run.Keys.Hold(Key.J);
        run.Host.Step();
        menu.Poll(input, 0.016f);
        Assert.True(menu.Pressed(MenuAction.Confirm));
    }
}
