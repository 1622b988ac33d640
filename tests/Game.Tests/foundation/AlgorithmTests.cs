/*
 * Pins down the results of the searches in Algorithm. BinarySearch needs a predicate that holds
 * for a leading run of elements and fails for the rest; its flag chooses between the last index
 * that holds and the first that does not. BinaryStrictSearch instead looks for an exact time and
 * gives -1 when no key has it. The same rules are checked over arrays, lists, curve keys and
 * events.
 */
using Data.ChartData;
using Framebeat.Engine.Animation;
using UtilityCode.Algorithm;

namespace Framebeat.Game.Tests.Foundation;

public class AlgorithmTests
{
    [Theory]
    [InlineData(new float[] { 0, 1, 2, 3 }, 2.5f, 2, 3)]
    [InlineData(new float[] { 0, 1, 2, 3 }, -1f, -1, 0)]
    [InlineData(new float[] { 0, 1, 2, 3 }, 3f, 3, 4)]
    [InlineData(new float[] { 0, 1, 2, 3 }, 9f, 3, 4)]
    [InlineData(new float[] { }, 1f, -1, 0)]
    public void BoundarySearchFindsTheEdgeOfTheTruePrefix(float[] startTimes, float t, int left, int right)
    {
        // At 2.5 the starts 0, 1 and 2 hold, so the edge lies between indexes 2 and 3. When
        // nothing holds, or there are no elements, the answers are -1 and 0; when all four hold,
        // the right one is 4, past the end, so callers must check it before indexing.
        bool Started(float start) => t >= start;
        Assert.Equal(left, Algorithm.BinarySearch(startTimes, Started, true));
        Assert.Equal(right, Algorithm.BinarySearch(startTimes, Started, false));
        var list = startTimes.ToList();
        Assert.Equal(left, Algorithm.BinarySearch(list, Started, true));
        Assert.Equal(right, Algorithm.BinarySearch(list, Started, false));
    }

    [Fact]
    public void BoundarySearchProbesOnlyLogarithmicallyManyElements()
    {
        var data = Enumerable.Range(0, 1024).ToArray();
        int probes = 0;
        Algorithm.BinarySearch(data, x => { probes++; return x < 700; }, true);
        // 1024 is 2 to the power 10, so halving needs ten probes. Testing an element twice would
        // raise the count.
        Assert.Equal(10, probes);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(1.5f, -1)]
    [InlineData(2f, 3)]
    [InlineData(-0.5f, -1)]
    [InlineData(5f, -1)]
    [InlineData(0f, 0)]
    public void StrictSearchFindsTheLastKeyExactlyAtTheTime(float target, int expected)
    {
        // Time 1 occurs at indexes 1 and 2, and the later one must win. 1.5 falls between keys and
        // gives -1, not a neighbour.
        float[] keyTimes = [0, 1, 1, 2];
        Assert.Equal(expected, Algorithm.BinaryStrictSearch(keyTimes, k => k, target));
    }

    [Fact]
    public void StrictSearchOfNoKeysFindsNothing() => Assert.Equal(-1, Algorithm.BinaryStrictSearch(Array.Empty<float>(), k => k, 0f));

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(1.5f, -1)]
    [InlineData(2f, 3)]
    [InlineData(-0.5f, -1)]
    [InlineData(5f, -1)]
    public void StrictSearchOverCurveKeys(float target, int expected)
    {
        Keyframe[] keys = [new(0, 0), new(1, 5), new(1, 6), new(2, 0)];
        Assert.Equal(expected, Algorithm.BinaryStrictSearch(keys, target));
    }

    [Theory]
    [InlineData(2.5f, 2, 3)]
    [InlineData(-1f, -1, 0)]
    public void EventSearchPassesTheSharedTime(float t, int left, int right)
    {
        var events = new[] { 0f, 1f, 2f, 3f }.Select(s => new Event { startTime = s, endTime = s + 1 }).ToArray();
        static bool Started(Event e, ref float now) => now >= e.startTime;
        float time = t;
        Assert.Equal(left, Algorithm.BinarySearch(events, Started, true, ref time));
        Assert.Equal(right, Algorithm.BinarySearch(events, Started, false, ref time));
        Assert.Equal(-1, Algorithm.BinarySearch(Array.Empty<Event>(), Started, true, ref time));
        Assert.Equal(0, Algorithm.BinarySearch(Array.Empty<Event>(), Started, false, ref time));
    }
}
