/*
 * Tests the extension methods that read and write JSON asynchronously through streams, byte arrays
 * and strings. The tests cover byte ranges, encoding, the closing of streams, and the thread on
 * which a returned task completes. For the last, Start launches one operation inside a PumpContext
 * while Held blocks the JSON work until a probing continuation is attached; the probe must then
 * run on the pump's thread.
 */
using System.Collections.Concurrent;
using System.Text;
using Data.ArchiveData;
using Newtonsoft.Json;
using UtilityCode;

namespace Framebeat.Game.Tests.Persistence;

public class JsonSerializerAsyncExtensionsTests
{
    private sealed class Record
    {
        public string? name;
        public float value;
    }

    private sealed class TrackingStream : MemoryStream
    {
        public TrackingStream()
        {
        }

        public TrackingStream(byte[] bytes)
            : base(bytes)
        {
        }

        public bool Closed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public async Task ReadsOnlyTheGivenByteRange()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("xx{\"name\":\"a\",\"value\":2.5}yy");
        // Leaves out two bytes at each end: the text has 28 bytes, so the range starts at 2 and is
        // 24 long, exactly the object.
        Record? record = await bytes.DeserializeJsonAsync<Record>(2, bytes.Length - 4);
        Assert.Equal("a", record!.name);
        Assert.Equal(2.5f, record.value);
    }

    [Fact]
    public async Task NonAsciiTextRoundTripsWithoutAByteOrderMark()
    {
        var record = new Record { name = "判定 ✓", value = 1f };
        byte[] bytes = await record.SerializeToJsonBytesAsync();
        // A UTF-8 byte order mark would put 0xEF first.
        Assert.Equal((byte)'{', bytes[0]);
        string text = await record.SerializeToJsonStringAsync();
        Assert.Equal("{\"name\":\"判定 ✓\",\"value\":1.0}", text);
        Record? back = await text.DeserializeJsonAsync<Record>();
        Assert.Equal(record.name, back!.name);

        var settings = new JsonSerializerSettings { Formatting = Formatting.Indented };
        string indented = await new Settings().SerializeToJsonStringAsync(settings);
        Assert.Contains('\n', indented);
        // playSpeed is not written to the JSON, so the 1 read back is the default of a new
        // Settings.
        Assert.Equal(1f, (await indented.DeserializeJsonAsync<Settings>(settings))!.playSpeed);
    }

    [Fact]
    public async Task StreamsAreClosedAlsoAfterAnError()
    {
        var good = new TrackingStream(Encoding.UTF8.GetBytes("{\"value\":1}"));
        await good.DeserializeJsonAsync<Record>();
        Assert.True(good.Closed);

        var bad = new TrackingStream(Encoding.UTF8.GetBytes("{\"value\":"));
        await Assert.ThrowsAnyAsync<JsonException>(() => bad.DeserializeJsonAsync<Record>());
        Assert.True(bad.Closed);

        var target = new TrackingStream();
        await new Record().SerializeToJsonAsync(target);
        Assert.True(target.Closed);

        // A MemoryStream over a given array cannot grow, so writing more than two bytes throws
        // NotSupportedException.
        var full = new TrackingStream(new byte[2]);
        await Assert.ThrowsAsync<NotSupportedException>(() => new Record().SerializeToJsonAsync(full));
        Assert.True(full.Closed);
    }

    /// <summary>A record whose member blocks on <see cref="Gate"/> while it is read or written, holding the worker.</summary>
    private sealed class Held
    {
        /// <summary>
        /// Static because the serializer creates the Held objects itself when reading. The theory's
        /// cases share it, so each has to reset it first.
        /// </summary>
        public static readonly ManualResetEventSlim Gate = new(false);

        public int Value
        {
            get
            {
                // The time limit lets a failing run go on after ten seconds instead of hanging.
                Gate.Wait(TimeSpan.FromSeconds(10));
                return 1;
            }
            set => Gate.Wait(TimeSpan.FromSeconds(10));
        }
    }

    public static TheoryData<string> Operations() => ["stream", "range", "bytes", "text", "write stream", "write bytes", "write string"];

    private static Task Start(string operation)
    {
        byte[] json = Encoding.UTF8.GetBytes("{\"Value\":3}");
        // The names must match Operations; a name not listed here falls to the last arm and runs
        // the string write.
        return operation switch
        {
            "stream" => new MemoryStream(json).DeserializeJsonAsync<Held>(),
            "range" => json.DeserializeJsonAsync<Held>(0, json.Length),
            "bytes" => json.DeserializeJsonAsync<Held>(),
            "text" => "{\"Value\":3}".DeserializeJsonAsync<Held>(),
            "write stream" => new Held().SerializeToJsonAsync(new MemoryStream()),
            "write bytes" => new Held().SerializeToJsonBytesAsync(),
            _ => new Held().SerializeToJsonStringAsync(),
        };
    }

    /// <summary>
    /// Every operation completes its own task on the caller's context, not on the worker: a continuation that
    /// runs where the task completes sees the context's thread. The worker is held until the continuation is
    /// attached, so the task cannot have completed before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void CompletesOnTheCallersSynchronizationContext(string operation)
    {
        using var context = new PumpContext();
        // An earlier case leaves the gate open, so it is closed before the operation starts.
        Held.Gate.Reset();
        int completedOn = context.Run(async () =>
        {
            var task = Start(operation);
            // ExecuteSynchronously with the default scheduler runs the probe on the thread that
            // completes the task. A plain await would return to the captured context and hide the
            // difference.
            var where = task.ContinueWith(_ => Environment.CurrentManagedThreadId, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            Held.Gate.Set();
            await task;
            return await where;
        });
        Assert.Equal(context.ThreadId, completedOn);
    }

    /// <summary>A single-threaded context that runs posted continuations on its own thread.</summary>
    private sealed class PumpContext : SynchronizationContext, IDisposable
    {
        private readonly BlockingCollection<(SendOrPostCallback, object?)> _queue = [];
        private readonly Thread _thread;

        public PumpContext()
        {
            _thread = new Thread(() =>
            {
                // Makes awaits in callbacks on this thread post their continuations back to the
                // queue.
                SetSynchronizationContext(this);
                foreach (var (callback, state) in _queue.GetConsumingEnumerable())
                {
                    callback(state);
                }
            });
            _thread.Start();
        }

        public int ThreadId => _thread.ManagedThreadId;

        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        public T Run<T>(Func<Task<T>> work)
        {
            var done = new TaskCompletionSource<T>();
            // The callback is async void, so a failure is caught and handed to the waiting caller.
            // Run blocks until the work ends and must not be called from the pump thread, which
            // would then wait for itself.
            Post(async _ =>
            {
                try
                {
                    done.SetResult(await work());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }, null);
            return done.Task.GetAwaiter().GetResult();
        }

        public void Dispose()
        {
            // Order matters: completing the queue lets the loop end once the posted items have
            // run, Join waits for that, and the queue is disposed when nothing reads it any more.
            _queue.CompleteAdding();
            _thread.Join();
            _queue.Dispose();
        }
    }
}
