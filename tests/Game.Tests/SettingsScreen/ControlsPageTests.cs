using Framebeat.Engine.Input;
using Scenes.PublicScripts;
using Scenes.Settings.Content;

namespace Framebeat.Game.Tests.SettingsScreen;

/// <summary>
/// The controls page: a key button waits for the next key and takes it, a key another of its kind holds changes
/// places with it, Esc leaves the key as it was, the back key and the fingers never share a key, the reset gives
/// the game's keys back, and the choice is stored with the settings and used by the menus at once.
/// </summary>
public class ControlsPageTests
{
    private const string Confirm = "Menu Keys/Rows/Menu 4/Key";
    private const string Back = "Menu Keys/Rows/Menu 5/Key";

    private static string Finger(int i) => $"Finger Keys/Grid/Cell {i}/Finger {i}";

    private static string Shown(string path) => Scenes.PublicScripts.Kit.LabelOf(SettingsRun.Find<Framebeat.Engine.UI.Button>(path))!.text;

    [Fact]
    public void KeysAreChosenSwappedRefusedAndResetAndTheChoiceIsStored()
    {
        using var run = new SettingsRun();
        run.Click("ControlsPage/Button");
        var page = SettingsRun.Find<ControlsPage>("ControlsPage");
        Assert.Equal(("Enter", "Esc", "A", "B"), (Shown(Confirm), Shown(Back), Shown(Finger(0)), Shown(Finger(1))));

        // Confirm becomes J; the menus take J at once and Enter no longer confirms.
        run.Click(Confirm);
        Assert.Equal(4, page.Capturing);
        run.Press(Key.J);
        Assert.Equal((-1, "J", "J"), (page.Capturing, run.Settings.controls.confirm, Shown(Confirm)));
        Assert.Equal(Key.J, FocusNavigator.Current!.Input.KeyOf(MenuAction.Confirm));

        // A finger given another finger's key changes places with it.
        run.Click(Finger(0));
        run.Press(Key.B);
        Assert.Equal(["B", "A"], run.Settings.controls.fingers!.Take(2));

        // Esc while waiting leaves the key as it was.
        run.Click(Finger(0));
        run.Press(Key.Escape);
        Assert.Equal((-1, "B"), (page.Capturing, run.Settings.controls.fingers![0]));

        // The back key cannot be a finger's key, nor a finger the back key.
        run.Click(Back);
        run.Press(Key.A);
        Assert.Equal("Escape", run.Settings.controls.back);
        Assert.False(page.Assign(8, Key.Escape));
        Assert.True(page.Assign(5, Key.Backspace));
        Assert.False(page.Assign(8 + 2, Key.Backspace));
        Assert.Equal("Backspace", run.Settings.controls.back);

        // The new back key closes the page; leaving the screen stores the choice with the settings.
        run.Press(Key.Backspace);
        Assert.Null(Framebeat.Engine.GameObject.Find("Controls Page"));
        run.Click("Return");
        run.Wait(run.Archive.LastSave);
        var stored = run.StoredSettings().controls;
        Assert.Equal(("J", "Backspace", "B"), (stored.confirm, stored.back, stored.fingers![0]));

        run.Open();
        run.Click("ControlsPage/Button");
        run.Click("Reset");
        Assert.Equal(("Enter", "Escape", null), (run.Settings.controls.confirm, run.Settings.controls.back, run.Settings.controls.fingers));
        Assert.Equal(("Enter", "A"), (Shown(Confirm), Shown(Finger(0))));
    }
}
