using System.Numerics;
using Framebeat.Engine.Input;
using Manager;

namespace Framebeat.Game.Tests.Play;

public class TouchRecordTests
{
    private static Speckle NewSpeckle(int slots) => new(default, TouchPhase.Canceled, 0f, 0, new Vector2[slots], 0, false);

    [Fact]
    public void ANewSpeckleIsCanceledWithTheDefaultDirection()
    {
        var s = NewSpeckle(12);
        Assert.Equal(TouchPhase.Canceled, s.Phase);
        Assert.Equal(12, s.lengthMovePath);
        Assert.Equal(0.1f, s.FlickDirection);
        Assert.False(s.isUsed);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, 315f)]
    public void DirectionIsCountedCounterClockwiseFromRight(float x, float y, float expected)
        => Assert.Equal(expected, Speckle.DirectionOf(new Vector2(x, y)), 3);

    [Fact]
    public void DownLeftLiesBetween180And270()
        => Assert.InRange(Speckle.DirectionOf(new Vector2(-1f, -2f)), 180.0001f, 269.9999f);

    [Fact]
    public void BeganRestartsTheHistoryAtTheNewPosition()
    {
        var s = NewSpeckle(4);
        s.Feed(new Vector2(1, 1), TouchPhase.Began, 0, 1f, 0.01f);
        s.Feed(new Vector2(2, 1), TouchPhase.Moved, 0, 1.1f, 0.01f);
        s.Feed(new Vector2(3, 1), TouchPhase.Moved, 0, 1.2f, 0.01f);
        s.isUsed = true;

        s.Feed(new Vector2(-5, 2), TouchPhase.Began, 3, 7.5f, 0.01f);

        Assert.Equal(TouchPhase.Began, s.Phase);
        Assert.Equal(1, s.indexMovePath);
        Assert.Equal(new Vector2(-5, 2), s.startPoint);
        Assert.Equal(new Vector2(-5, 2), s.movePath[0]);
        Assert.Equal(new Vector2(-5, 2), s.CurrentPosition);
        Assert.Equal(7.5f, s.beganTime);
        Assert.Equal(3, s.thisIndex);
        Assert.False(s.isUsed);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void LiftedOrCanceledTouchesEnd(TouchPhase platform)
    {
        var s = NewSpeckle(4);
        s.Feed(Vector2.Zero, TouchPhase.Began, 0, 0f, 0.01f);
        s.Feed(Vector2.Zero, platform, 0, 0f, 0.01f);
        Assert.Equal(TouchPhase.Ended, s.Phase);
    }

    [Fact]
    public void MovementBelowTheThresholdIsStationaryAndKeepsTheDirection()
    {
        var s = NewSpeckle(8);
        s.Feed(Vector2.Zero, TouchPhase.Began, 0, 0f, 0.04f);
        s.Feed(new Vector2(0, 0.5f), TouchPhase.Moved, 0, 0f, 0.04f);
        Assert.Equal(TouchPhase.Moved, s.Phase);
        Assert.Equal(90f, s.FlickDirection, 3);

        // 0.19² = 0.0361 < 0.04: the platform's own "Moved" does not count.
        s.Feed(new Vector2(-0.19f, 0.5f), TouchPhase.Moved, 0, 0f, 0.04f);
        Assert.Equal(TouchPhase.Stationary, s.Phase);
        Assert.Equal(90f, s.FlickDirection, 3);

        // A platform "Stationary" that did move enough is Moved.
        s.Feed(new Vector2(-0.49f, 0.5f), TouchPhase.Stationary, 0, 0f, 0.04f);
        Assert.Equal(TouchPhase.Moved, s.Phase);
        Assert.Equal(180f, s.FlickDirection, 3);
    }

    [Fact]
    public void TheRingWrapsAndReadsThePreviousSampleFromTheLastSlot()
    {
        // 0.5 s of positions at 120 Hz: 60 slots.
        var s = NewSpeckle((int)(0.5f * 120));
        Assert.Equal(60, s.lengthMovePath);
        s.Feed(new Vector2(0, 0), TouchPhase.Began, 0, 0f, 0.01f);
        for (int i = 1; i < 60; i++)
        {
            s.Feed(new Vector2(i, 0), TouchPhase.Stationary, 0, 0f, 0.01f);
        }
        Assert.Equal(60, s.indexMovePath);
        Assert.Equal(new Vector2(59, 0), s.CurrentPosition);

        // The next sample goes to slot 0; the previous one is read from slot 59 (a step up: direction 90).
        s.Feed(new Vector2(59, 1), TouchPhase.Stationary, 0, 0f, 0.01f);
        Assert.Equal(1, s.indexMovePath);
        Assert.Equal(new Vector2(59, 1), s.movePath[0]);
        Assert.Equal(TouchPhase.Moved, s.Phase);
        Assert.Equal(90f, s.FlickDirection, 3);
        Assert.Equal(new Vector2(59, 1), s.CurrentPosition);
    }

    [Theory]
    [InlineData(0, -1, 10, 9)]
    [InlineData(1, -2, 10, 9)]
    [InlineData(5, -1, 10, 4)]
    [InlineData(9, 1, 10, 0)]
    [InlineData(10, -1, 10, 9)]
    public void LoopBackIndexWrapsOnce(int current, int step, int max, int expected)
        => Assert.Equal(expected, Speckle.LoopBackIndex(current, step, max));

    [Fact]
    public void FlickLengthReadsTheStartAndTheCursorSlotEvenWhenTheRingIsFull()
    {
        var s = NewSpeckle(2);
        s.Feed(new Vector2(0, 0), TouchPhase.Began, 0, 0f, 0.01f);
        s.Feed(new Vector2(3, 4), TouchPhase.Moved, 0, 0f, 0.01f);
        // Cursor at 2 = capacity: the cursor slot is slot 0.
        Assert.Equal(0f, s.FlickLength);
    }
}
