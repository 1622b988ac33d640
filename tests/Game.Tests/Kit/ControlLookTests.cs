using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Framebeat.Game.Tests.Kit;

/// <summary>
/// A button of every role draws each of its five states in its look: the pointer over it (no button down), pressed,
/// focused by a key, disabled; the states differ from one another and from the normal one.
/// </summary>
public class ControlLookTests
{
    public static TheoryData<ButtonRole> Roles => new(Enum.GetValues<ButtonRole>());

    [Theory]
    [MemberData(nameof(Roles))]
    public void EveryRoleShowsHoverPressFocusAndDisabledInItsOwnColours(ButtonRole role)
    {
        using var run = new ScreenHarness(1280, 720);
        var screen = Scenes.PublicScripts.Kit.Screen("Look Canvas", CanvasOrder.Screen);
        var button = Scenes.PublicScripts.Kit.Button(screen.safe, "Button", Place.Center(new Vector2(400, 120)), ButtonRole.Secondary, "Button");
        var other = Scenes.PublicScripts.Kit.Button(screen.safe, "Other", Place.TopLeft(new Vector2(200, 100), Vector2.Zero), ButtonRole.Secondary, "Other");
        var skin = button.GetComponent<ControlSkin>()!;
        skin.look = Scenes.PublicScripts.Kit.Style.Button(role);
        var face = (Image)button.targetGraphic!;
        var input = run.Host.Runtime.Input;
        input.MousePresent = true;
        input.MousePosition = new Vector2(5, 5);
        run.Host.Step(20);

        Color Shown(ControlState expected)
        {
            run.Host.Step(20);
            Assert.Equal(expected, skin.State);
            return face.color;
        }

        var normal = Shown(ControlState.Normal);
        // The pointer over it, no button down.
        input.MousePosition = ScreenHarness.Centre(button);
        var hovered = Shown(ControlState.Hovered);
        // Pressed (the finger down on it).
        run.Fingers.Down(3, ScreenHarness.Centre(button));
        var pressed = Shown(ControlState.Pressed);
        Assert.True(button.transform.localScale.X < 1f, "a pressed button does not give");
        run.Fingers.Up(3);
        input.MousePosition = new Vector2(5, 5);
        run.Host.Step(2);
        // Focused by a key (Tab from the other button).
        FocusNavigator.For(run.Host.Runtime).Focus(other.GetComponent<Focusable>(), showRing: true);
        run.Press(Key.Tab);
        var focused = Shown(ControlState.Focused);
        Assert.True(button.GetComponent<Focusable>()!.ring!.enabled);
        button.interactable = false;
        var disabled = Shown(ControlState.Disabled);

        var look = Scenes.PublicScripts.Kit.Style.Button(role).face;
        Assert.Equal([look.normal, look.hovered, look.pressed, look.focused, look.disabled], [normal, hovered, pressed, focused, disabled]);
        Assert.Equal(5, new[] { normal, hovered, pressed, focused, disabled }.Distinct().Count());
    }
}
