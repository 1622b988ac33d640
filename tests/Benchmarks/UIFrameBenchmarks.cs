using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Benchmarks;

/// <summary>
/// One engine frame of a UI screen of 100 elements (images, sliced images, rich texts, buttons with labels,
/// sliders and a masked scroll view with its scrollbar): the event system, the widgets' updates, layout and
/// the UI draw items. <see cref="StaticScreen"/> has no input; <see cref="DraggedScrollView"/> holds a finger
/// on the scroll view and moves it every frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private HeadlessHost host = null!;
    private PointerTouchSource pointer = null!;
    private Vector2 dragAt;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Renderer.KeepCopy = false;
        pointer = new PointerTouchSource();
        host.Runtime.Input.AddSource(pointer);
        var frameTexture = new Texture2D("frame", 64, 64);
        var frameSprite = Sprite.Create(frameTexture, 100);
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        int elements = 0;

        // A scroll view: viewport with a mask, content with 30 entries (image + rich text), a scrollbar with a handle.
        var view = Rect(canvas.transform, new Vector2(-500, 0), new Vector2(600, 900));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect(view, Vector2.Zero, new Vector2(600, 30 * 120));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        var track = Rect(canvas.transform, new Vector2(-180, 0), new Vector2(20, 900));
        track.gameObject.AddComponent<Image>();
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = Rect(track, Vector2.Zero, Vector2.Zero);
        bar.handleRect.anchorMax = Vector2.One;
        bar.handleRect.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.verticalScrollbar = bar;
        elements += 3;
        for (int i = 0; i < 30; i++)
        {
            var entry = Rect(content, new Vector2(0, -60 - i * 120), new Vector2(560, 110));
            entry.anchorMin = entry.anchorMax = new Vector2(0.5f, 1);
            entry.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.2f);
            var label = Rect(entry, Vector2.Zero, new Vector2(540, 100)).gameObject.AddComponent<Text>();
            label.text = $"<b>Song {i}</b> <color=#88CCFF>composer {i}</color>";
            label.alignment = TextAnchor.MiddleLeft;
            elements += 2;
        }

        // 11 buttons with sliced backgrounds and labels.
        for (int i = 0; i < 11; i++)
        {
            var rt = Rect(canvas.transform, new Vector2(300 + (i % 3) * 220, 400 - (i / 3) * 140), new Vector2(200, 110));
            var image = rt.gameObject.AddComponent<Image>();
            image.sprite = frameSprite;
            image.type = ImageType.Sliced;
            image.border = new Vector4(16, 16, 16, 16);
            rt.gameObject.AddComponent<Button>().onClick.AddListener(() => frame++);
            var label = Rect(rt, Vector2.Zero, new Vector2(180, 90)).gameObject.AddComponent<Text>();
            label.text = "按钮 " + i;
            label.alignment = TextAnchor.MiddleCenter;
            elements += 2;
        }

        // 5 sliders: track, fill and handle.
        for (int i = 0; i < 5; i++)
        {
            var rt = Rect(canvas.transform, new Vector2(500, -200 - i * 70), new Vector2(500, 40));
            rt.gameObject.AddComponent<Image>();
            var slider = rt.gameObject.AddComponent<Slider>();
            slider.fillRect = Rect(rt, Vector2.Zero, Vector2.Zero);
            slider.fillRect.gameObject.AddComponent<Image>();
            slider.handleRect = Rect(rt, Vector2.Zero, new Vector2(30, 50));
            slider.handleRect.gameObject.AddComponent<Image>();
            slider.value = i / 4f;
            elements += 3;
        }

        // Fill up to 100 with plain labels under a faded group.
        var group = Rect(canvas.transform, new Vector2(0, -480), new Vector2(1800, 100));
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        while (elements < 100)
        {
            var t = Rect(group, new Vector2(-880 + (elements % 20) * 90, 0), new Vector2(80, 40)).gameObject.AddComponent<Text>();
            t.text = "x" + elements;
            elements++;
        }
        dragAt = UIPoint(view);
        host.Renderer.KeepCopy = true;
        host.Step(10);
        if (host.LastFrame.ItemCount < 100)
        {
            throw new InvalidOperationException($"The screen drew only {host.LastFrame.ItemCount} items.");
        }
        host.Renderer.KeepCopy = false;
        // Check that the dragged frames really drag the list.
        var before = content.anchoredPosition;
        for (int i = 0; i < 30; i++)
        {
            DraggedScrollView();
        }
        if (content.anchoredPosition == before)
        {
            throw new InvalidOperationException("Dragging did not move the scroll view.");
        }
        Console.WriteLine($"// UI screen: {elements} elements, {host.Runtime.Rendering.LastFrame.ItemCount} draw items");
    }

    private static RectTransform Rect(Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("e", parent).transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Vector2 UIPoint(RectTransform rt)
    {
        var p = rt.TransformPoint(Vector3.Zero);
        return new Vector2(p.X, p.Y);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StaticScreen() => host.Step();

    [Benchmark]
    public void DraggedScrollView()
    {
        frame++;
        float y = (frame % 120) < 60 ? (frame % 60) * 6 : 360 - (frame % 60) * 6;
        pointer.Set(true, dragAt + new Vector2(0, y - 180));
        host.Step();
    }
}
