using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using InputApi = Framebeat.Engine.Input.Input;

namespace Framebeat.Engine.Tests.Input;

public class InputTests
{
    private static List<(int id, TouchPhase phase, Vector2 pos)> Frame()
    {
        var list = new List<(int, TouchPhase, Vector2)>();
        for (int i = 0; i < InputApi.touchCount; i++)
        {
            var t = InputApi.GetTouch(i);
            list.Add((t.fingerId, t.phase, t.position));
        }
        return list;
    }

    [Fact]
    public void ScriptedTouchesGoThroughTheirPhasesOnTheClock()
    {
        using var host = new HeadlessHost { FrameLength = 0.1 };
        var a = new Vector2(100, 200);
        var b = new Vector2(120, 200);
        host.Touches.Add(
            new ScriptedTouch(0.1, 7, a, TouchPhase.Began),
            new ScriptedTouch(0.3, 7, b, TouchPhase.Moved),
            new ScriptedTouch(0.4, 7, b, TouchPhase.Ended));
        host.Step();
        Assert.Equal([(0, TouchPhase.Began, a)], Frame());
        host.Step();
        Assert.Equal([(0, TouchPhase.Stationary, a)], Frame());
        host.Step();
        Assert.Equal([(0, TouchPhase.Moved, b)], Frame());
        Assert.Equal(new Vector2(20, 0), InputApi.GetTouch(0).deltaPosition);
        host.Step();
        Assert.Equal([(0, TouchPhase.Ended, b)], Frame());
        host.Step();
        Assert.Empty(Frame());
        Assert.Throws<ArgumentOutOfRangeException>(() => InputApi.GetTouch(0));
    }

    [Fact]
    public void PointerActsAsOneFingerWithDerivedPhases()
    {
        using var host = new HeadlessHost();
        var mouse = new PointerTouchSource();
        host.Runtime.Input.AddSource(mouse);
        mouse.Set(true, new Vector2(5, 5));
        host.Step();
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, InputApi.GetTouch(0).phase);
        mouse.Set(true, new Vector2(9, 5));
        host.Step();
        Assert.Equal(TouchPhase.Moved, InputApi.GetTouch(0).phase);
        mouse.Set(false, new Vector2(9, 5));
        host.Step();
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, InputApi.touchCount);
    }

    [Fact]
    public void TwoFingersGetTheSmallestFreeIdentifiers()
    {
        using var host = new HeadlessHost { FrameLength = 0.1 };
        host.Touches.Add(
            new ScriptedTouch(0.1, 1, Vector2.Zero, TouchPhase.Began),
            new ScriptedTouch(0.1, 2, Vector2.One, TouchPhase.Began),
            new ScriptedTouch(0.2, 1, Vector2.Zero, TouchPhase.Ended),
            new ScriptedTouch(0.3, 3, Vector2.One, TouchPhase.Began));
        host.Step();
        Assert.Equal([0, 1], Frame().Select(t => t.id));
        host.Step(2);
        Assert.Contains((0, TouchPhase.Began, Vector2.One), Frame());
    }

    [Fact]
    public void PollingTheKeyboardAllocatesNothing()
    {
        using var host = new HeadlessHost();
        host.Keys.Hold(Key.Space);
        host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void KeyDownAndUpLastOneFrame()
    {
        using var host = new HeadlessHost();
        var keys = host.Keys;
        keys.Hold(Key.Escape);
        host.Step();
        Assert.True(InputApi.GetKeyDown(Key.Escape));
        host.Step();
        Assert.False(InputApi.GetKeyDown(Key.Escape));
        Assert.True(InputApi.GetKey(Key.Escape));
        keys.ReleaseAll();
        host.Step();
        Assert.True(InputApi.GetKeyUp(Key.Escape));
    }
}
