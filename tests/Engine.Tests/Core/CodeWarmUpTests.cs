namespace Framebeat.Engine.Tests.Core;

public class CodeWarmUpTests
{
    private static class Touched
    {
        public static bool Ran;
    }

    private static class WithInitializer
    {
        public static readonly int Value = Run();

        public static int Twice(int x) => x * 2 + Value;

        private static int Run()
        {
            Touched.Ran = true;
            return 1;
        }
    }

    [Fact]
    public async Task PreparingCompilesWithoutRunningAnythingAndEachTypeOnceInTheBackground()
    {
        int compiled = CodeWarmUp.Prepare(typeof(CodeWarmUpTests).Assembly);
        Assert.True(compiled > 10, $"{compiled} methods compiled");
        Assert.False(Touched.Ran);

        using var runtime = new EngineRuntime(new ManualClock());
        // The two types of the test below are left to it.
        Func<Type, bool> rest = static t => t != typeof(WarmUpEarly) && t != typeof(WarmUpLate);
        var first = await CodeWarmUp.PrepareInBackground(runtime, rest, typeof(CodeWarmUpTests).Assembly);
        var again = await CodeWarmUp.PrepareInBackground(runtime, rest, typeof(CodeWarmUpTests).Assembly);
        Assert.True(first > 0);
        Assert.Equal(0, again);
        Assert.False(Touched.Ran);
        Assert.Equal(5, WithInitializer.Twice(2));
    }

    /// <summary>A warm-up ahead of time takes some types; the one at the play's start compiles only what it left.</summary>
    [Fact]
    public async Task ALaterWarmUpOfTheSameAssemblyCompilesOnlyTheTypesLeft()
    {
        using var runtime = new EngineRuntime(new ManualClock());
        var early = await CodeWarmUp.PrepareInBackground(runtime, static t => t == typeof(WarmUpEarly), typeof(CodeWarmUpTests).Assembly);
        var late = await CodeWarmUp.PrepareInBackground(runtime, static t => t == typeof(WarmUpEarly) || t == typeof(WarmUpLate), typeof(CodeWarmUpTests).Assembly);
        Assert.Equal((3, 2), (early, late));
    }

    private sealed class Holder : Behaviour
    {
        public List<Held> items = [];
    }

    private sealed class Held
    {
        public Deep[] deep = [];
        public string name = "";
    }

    private sealed class Deep;

    private sealed class Seed;

    private sealed class Unrelated;

    [Fact]
    public void AnObjectTreeIsMadeOfItsComponentsAndWhatTheirFieldsHold()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.AddComponent<Holder>();
        var within = new HashSet<System.Reflection.Assembly> { typeof(CodeWarmUpTests).Assembly, typeof(Behaviour).Assembly };

        var made = CodeWarmUp.TypesMadeOf([root], [typeof(Seed)], within);

        Assert.Superset(new HashSet<Type> { typeof(Holder), typeof(Held), typeof(Deep), typeof(Seed), typeof(Behaviour), typeof(Transform) }, made);
        Assert.DoesNotContain(typeof(Unrelated), made);
        Assert.DoesNotContain(typeof(string), made);
        Assert.DoesNotContain(typeof(List<>), made);
    }

    // Picked: its two methods, its constructor, and the closure class its lambda made (constructor and body);
    // a marked type nested in one that is taken stays out.
    [Theory]
    [InlineData(typeof(WarmUpPicked), 5)]
    [InlineData(typeof(WarmUpMarked), 0)]
    [InlineData(typeof(WarmUpWithMarkedInner), 1)]
    public void OnlyTheTypesTakenAndNotMarkedAreCompiled(Type taken, int methods)
    {
        Assert.Equal(methods, CodeWarmUp.Prepare(typeof(CodeWarmUpTests).Assembly, t => t == taken));
    }
}

internal sealed class WarmUpEarly
{
    public static int One() => 1;

    public static int Two() => 2;
}

internal sealed class WarmUpLate
{
    public static int Three() => 3;
}

internal sealed class WarmUpPicked
{
    public static int Add(int x) => x + 2;

    public static Func<int, int> Times(int k) => x => x * k;
}

[NoWarmUp]
internal static class WarmUpMarked
{
    public static int Add(int x) => x + 3;
}

internal static class WarmUpWithMarkedInner
{
    public static int Add(int x) => x + 4;

    [NoWarmUp]
    internal static class Inner
    {
        public static int Add(int x) => x + 5;
    }
}
