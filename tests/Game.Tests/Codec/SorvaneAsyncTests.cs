using System.Collections.Concurrent;
using UtilityCode;

namespace Framebeat.Game.Tests.Codec;

public class SorvaneAsyncTests
{
    /// <summary>A one-thread context like the game's main thread: continuations wait for the next pump.</summary>
    private sealed class MainThreadContext : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> queue = [];

        public int Posted { get; private set; }

        public override void Post(SendOrPostCallback d, object? state)
        {
            Posted++;
            queue.Add((d, state));
        }

        public void RunUntil(Task task)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!task.IsCompleted && DateTime.UtcNow < deadline)
            {
                if (queue.TryTake(out var item, 50))
                {
                    item.Callback(item.State);
                }
            }
        }
    }

    private static void OnMainThread(Func<Task> body)
    {
        var previous = SynchronizationContext.Current;
        var context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var task = body();
            context.RunUntil(task);
            Assert.True(task.IsCompleted, "the asynchronous work did not finish");
            task.GetAwaiter().GetResult();
            Assert.True(context.Posted > 0, "the work did not resume through the main-thread context");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void AsyncFormsRoundTripAndResumeOnTheCallersContext()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        OnMainThread(async () =>
        {
            var context = SynchronizationContext.Current;
            var archive = await TestKeys.Codec.EncodeAsync("{\"曲\":1}");
            Assert.Same(context, SynchronizationContext.Current);
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);

            var document = await TestKeys.Codec.DecodeAsync(archive);
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            Assert.Equal("{\"曲\":1}", document);
        });
    }

    [Fact]
    public void AsyncFailuresReachTheCallerOnItsContext()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        OnMainThread(async () =>
        {
            var e = await Assert.ThrowsAsync<ArgumentException>(() => TestKeys.Codec.DecodeAsync(""));
            Assert.StartsWith("Encrypted Message Required!", e.Message, StringComparison.Ordinal);
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        });
    }
}
