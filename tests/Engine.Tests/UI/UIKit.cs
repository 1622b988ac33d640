using System.Numerics;
using System.Text;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

/// <summary>Small builders for UI test scenes.</summary>
internal static class UIKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, List<string>? log = null)
    {
        var rt = Rect(parent, name, position, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        if (log is not null)
        {
            b.onClick.AddListener(() => log.Add(name));
        }
        return b;
    }

    /// <summary>Screen point (origin bottom-left) of the centre of an element.</summary>
    public static Vector2 Centre(RectTransform rt)
    {
        var p = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps at a screen point and runs frames until the tap is over.</summary>
    public static void Tap(HeadlessHost host, Vector2 point)
    {
        host.Touches.Tap(host.Clock.Now + host.FrameLength * 0.5, point, hold: host.FrameLength * 2);
        host.Step(4);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, and lifts there.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        double t = host.Clock.Now + host.FrameLength * 0.5;
        var script = new List<ScriptedTouch> { new(t, finger, from, TouchPhase.Began) };
        for (int i = 1; i <= frames; i++)
        {
            script.Add(new ScriptedTouch(t + i * host.FrameLength, finger, Vector2.Lerp(from, to, i / (float)frames), TouchPhase.Moved));
        }
        script.Add(new ScriptedTouch(t + (frames + 1) * host.FrameLength, finger, to, TouchPhase.Ended));
        host.Touches.Add([.. script]);
        host.Step(frames + 2);
    }
}
