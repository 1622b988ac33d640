namespace Framebeat.Game.Tests;

/// <summary>A random source that hands out the draws it is given, in order, and counts them.</summary>
internal sealed class ScriptedDraws(params int[] draws) : Random
{
    private readonly Queue<int> queue = new(draws);

    public int Drawn { get; private set; }

    public override int Next(int minValue, int maxValue)
    {
        Drawn++;
        int draw = queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        Assert.InRange(draw, minValue, maxValue - 1);
        return draw;
    }
}
