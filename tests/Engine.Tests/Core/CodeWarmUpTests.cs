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
    public async Task PreparingCompilesWithoutRunningAnythingAndOnlyOncePerAssembly()
    {
        int compiled = CodeWarmUp.Prepare(typeof(CodeWarmUpTests).Assembly);
        Assert.True(compiled > 10, $"{compiled} methods compiled");
        Assert.False(Touched.Ran);

        using var runtime = new EngineRuntime(new ManualClock());
        var first = await CodeWarmUp.PrepareInBackground(runtime, typeof(CodeWarmUpTests).Assembly);
        var again = await CodeWarmUp.PrepareInBackground(runtime, typeof(CodeWarmUpTests).Assembly);
        Assert.True(first > 0);
        Assert.Equal(0, again);
        Assert.False(Touched.Ran);
        Assert.Equal(5, WithInitializer.Twice(2));
    }
}
