using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

[Collection(Framebeat.Engine.Tests.Platform.GlobalPlatformState.Name)]
public class DialogLayerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChoiceBlocksClicksBelowAndAnswersOnce(bool pressConfirm)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = UIKit.Canvas(sortingOrder: 1000);
        var below = UIKit.Button(canvas.transform, "below", Vector2.Zero, new Vector2(1920, 1080), log);
        var answers = new List<bool>();
        NativeDialog.SetLabels("YES", "NO", "CLOSE");
        NativeDialog.ShowChoice("Nim-Ra", "连接成功......?", answers.Add);
        host.Step();
        var layer = DialogLayer.current;
        Assert.True(layer.IsOpen);
        Assert.Equal(("YES", "NO"), layer.CurrentLabels);

        // The backdrop takes the touch: nothing below is clicked.
        UIKit.Tap(host, new Vector2(50, 50));
        Assert.Empty(log);
        Assert.Empty(answers);

        var button = pressConfirm ? layer.confirmButton! : layer.cancelButton!;
        var at = UIKit.Centre((RectTransform)button.transform);
        UIKit.Tap(host, at);
        Assert.Equal([pressConfirm], answers);
        Assert.False(layer.IsOpen);

        // The same spot now reaches the button below; the answered dialog never calls back again.
        UIKit.Tap(host, at);
        Assert.Equal(["below"], log);
        Assert.False(layer.Confirm());
        Assert.Equal([pressConfirm], answers);
    }

    [Fact]
    public void DialogsWaitTheirTurnWithTheLabelsTheyWereGiven()
    {
        using var host = new HeadlessHost();
        var layer = UISystem.Current.Dialogs;
        var calls = new List<string>();
        layer.SetLabels("好的", "确定", "CLOSE");
        layer.ShowChoice("Nim-Ra", "服务器繁忙，请稍后再试。", ok => calls.Add($"choice {ok}"));
        layer.SetLabels("decide", "cancel", "好的");
        layer.ShowMessage("Nim-Ra", "连接成功......?", ok =>
        {
            calls.Add($"message {ok}");
            layer.ShowChoice("Nim-Ra", "进入“夜羽”系统", ok2 => calls.Add($"offer {ok2}"));
        });
        Assert.Equal(1, layer.PendingCount);
        Assert.Equal(("好的", "确定"), layer.CurrentLabels);

        Assert.True(layer.Cancel());
        Assert.Equal(DialogKind.Message, layer.CurrentKind);
        Assert.Equal(("好的", ""), layer.CurrentLabels);
        host.Step();
        Assert.True(layer.closeButton!.gameObject.activeInHierarchy);
        Assert.False(layer.confirmButton!.gameObject.activeInHierarchy);

        Assert.True(layer.Close());
        Assert.Equal("进入“夜羽”系统", layer.CurrentMessage);
        Assert.True(layer.Confirm());
        Assert.False(layer.IsOpen);
        Assert.Equal(["choice False", "message True", "offer True"], calls);
    }

    [Fact]
    public void KeysAnswerTheShownDialogAndEachShowingAndAnswerIsLogged()
    {
        using var host = new HeadlessHost();
        using var log = new Core.LogLines("dialog: ");
        var keyboard = host.Keys;
        var answers = new List<bool>();
        NativeDialog.ShowChoice("first", "m", answers.Add);
        NativeDialog.ShowChoice("second", "m", answers.Add);
        keyboard.Hold(Key.Escape);
        host.Step();
        keyboard.Release(Key.Escape);
        host.Step();
        keyboard.Hold(Key.Enter);
        host.Step(3);
        Assert.Equal([false, true], answers);
        Assert.Equal(["dialog: shown first", "dialog: answered first", "dialog: shown second", "dialog: answered second"], log.Lines);
    }

    [Fact]
    public void ShowingADialogEndsAnEditBelowIt()
    {
        using var host = new HeadlessHost();
        var keyboard = host.Keys;
        var rt = UIKit.Rect(UIKit.Canvas().transform, "field", Vector2.Zero, new Vector2(400, 60));
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Step();
        UIKit.Tap(host, UIKit.Centre(rt));
        keyboard.Type("1");
        host.Step();
        NativeDialog.ShowMessage("Nim-Ra", "连接失败", null);
        keyboard.Type("2");
        host.Step();
        Assert.Equal("1", field.text);
        Assert.Equal(["1"], ended);
    }

    [Fact]
    public void LookAndFirstLabelsComeFromConfiguration()
    {
        using var host = new HeadlessHost();
        var config = Framebeat.Engine.Configuration.Config.Source;
        Framebeat.Engine.Configuration.Config.Use(config.WithOverride("DialogLayer", "{\"panelColor\": \"#FF000080\", \"closeLabel\": \"好的\", \"panelWidth\": 800.0}"));
        try
        {
            var layer = UISystem.Current.Dialogs;
            layer.ShowMessage("Nim-Ra", "m", null);
            host.Step();
            Assert.Equal(("好的", ""), layer.CurrentLabels);
            var panel = (RectTransform)layer.canvas!.transform.Find("Panel")!;
            Assert.Equal(800, panel.rect.width);
            Assert.Equal(new Framebeat.Engine.Rendering.Color(1, 0, 0, 128 / 255f), panel.GetComponent<Image>()!.color);
        }
        finally
        {
            Framebeat.Engine.Configuration.Config.Use(config);
        }
    }
}
