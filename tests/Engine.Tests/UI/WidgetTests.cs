using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void SetValueWithoutNotifyRaisesNothing()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var events = new List<string>();
        var slider = UIKit.Rect(canvas.transform, "slider", Vector2.Zero, new Vector2(400, 40)).gameObject.AddComponent<Slider>();
        var bar = UIKit.Rect(canvas.transform, "bar", Vector2.Zero, new Vector2(20, 400)).gameObject.AddComponent<Scrollbar>();
        var field = UIKit.Rect(canvas.transform, "field", Vector2.Zero, new Vector2(400, 60)).gameObject.AddComponent<InputField>();
        slider.onValueChanged.AddListener(v => events.Add($"slider {v}"));
        bar.onValueChanged.AddListener(v => events.Add($"bar {v}"));
        field.onValueChanged.AddListener(v => events.Add($"field {v}"));
        field.onEndEdit.AddListener(v => events.Add($"end {v}"));

        slider.SetValueWithoutNotify(0.5f);
        bar.SetValueWithoutNotify(0.25f);
        field.SetTextWithoutNotify("abc");
        Assert.Empty(events);
        Assert.Equal((0.5f, 0.25f, "abc"), (slider.value, bar.value, field.text));

        slider.value = 0.75f;
        slider.value = 0.75f;
        bar.value = 0.5f;
        field.text = "x";
        Assert.Equal(["slider 0.75", "bar 0.5", "field x"], events);
    }

    [Theory]
    [InlineData(0f, 100f, true, 35.4f, 35f)]
    [InlineData(0f, 100f, true, 35.6f, 36f)]
    [InlineData(-50f, 50f, false, 80f, 50f)]
    [InlineData(-50f, 50f, false, -12.5f, -12.5f)]
    public void SliderKeepsItsValueInRange(float min, float max, bool whole, float set, float expected)
    {
        using var host = new HeadlessHost();
        var slider = UIKit.Rect(UIKit.Canvas().transform, "s", Vector2.Zero, new Vector2(400, 40)).gameObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void PressingAlongASliderSetsItsValueAndMovesTheFill()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Rect(canvas.transform, "slider", Vector2.Zero, new Vector2(400, 40));
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = UIKit.Stretch(rt, "fill");
        slider.minValue = 0;
        slider.maxValue = 1000;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        host.Step();

        UIKit.Tap(host, UIKit.Centre(rt) + new Vector2(100, 0));
        Assert.Equal([750f], values);
        Assert.Equal(new Vector2(0.75f, 1), slider.fillRect.anchorMax);
    }

    [Fact]
    public void InputFieldTakesTypedTextAndEndsEditOnEnter()
    {
        using var host = new HeadlessHost();
        var keyboard = host.Keys;
        var canvas = UIKit.Canvas();
        var rt = UIKit.Rect(canvas.transform, "field", Vector2.Zero, new Vector2(400, 60));
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = UIKit.Stretch(rt, "text").gameObject.AddComponent<Text>();
        field.characterLimit = 8;
        field.contentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Step();

        keyboard.Type("12");
        host.Step();
        Assert.Equal("", field.text);   // not editing yet

        UIKit.Tap(host, UIKit.Centre(rt));
        Assert.True(field.isFocused);
        keyboard.Type("12a34\b5678999");
        host.Step();
        Assert.Equal("12356789", field.text);
        Assert.Equal("12356789", field.textComponent.text);
        // The caret stands after the last character: 8 characters of 16 units from the left edge at 760.
        var caret = (RectTransform)field.textComponent.transform.Find("Caret")!;
        Assert.True(caret.GetComponent<Image>()!.enabled);
        Assert.Equal(760 + 8 * 16, caret.position.X, 3);
        keyboard.Hold(Key.Enter);
        host.Step();
        keyboard.Release(Key.Enter);
        Assert.Equal(["12356789"], ended);
        Assert.False(field.isFocused);
        Assert.False(caret.GetComponent<Image>()!.enabled);

        // Pressing elsewhere also ends an edit; Escape restores the text from before it.
        UIKit.Tap(host, UIKit.Centre(rt));
        keyboard.Type("0");
        host.Step();
        UIKit.Tap(host, new Vector2(5, 5));
        Assert.Equal(["12356789", "12356789"], ended);
        field.SetTextWithoutNotify("");
        UIKit.Tap(host, UIKit.Centre(rt));
        keyboard.Type("42");
        host.Step();
        keyboard.Hold(Key.Escape);
        host.Step();
        Assert.Equal("", field.text);
        Assert.Equal(["12356789", "12356789", ""], ended);
    }

    [Fact]
    public void ButtonTintFollowsPressAndInteractable()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var button = UIKit.Button(canvas.transform, "b", Vector2.Zero, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        button.targetGraphic = image;
        host.Step(10);
        Assert.Equal(button.colors.normalColor, image.tintColor);
        button.interactable = false;
        host.Step(30);
        Assert.Equal(button.colors.disabledColor, image.tintColor);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
    }
}
