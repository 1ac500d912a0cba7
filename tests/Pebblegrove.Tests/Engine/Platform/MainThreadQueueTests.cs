/*
 * Checks that callbacks posted to the runtime's main-thread queue run inside Step, on the thread
 * that calls it, in posting order. Step drains what is queued at that moment, and an exception
 * from one callback becomes a logged error, which LogCapture collects.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Tests.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Platform;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Callbacks_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        var rt = new Runtime(1);
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var workers = Enumerable.Range(0, 4)
            .Select(_ => new Thread(() =>
            {
                for (int i = 0; i < 25; i++) rt.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            }))
            .ToList();
        workers.ForEach(t => t.Start());
        // Joining ensures all 4 * 25 = 100 posts are queued before the step, and that the empty
        // list proves nothing ran on a worker.
        workers.ForEach(t => t.Join());
        Assert.Empty(ranOn);

        rt.Step(1 / 60f);

        Assert.Equal(100, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void A_callback_posted_while_draining_waits_for_the_next_frame_and_a_failing_one_spares_the_rest()
    {
        var rt = new Runtime(1);
        var order = new List<string>();
        rt.MainThread.Post(() =>
        {
            order.Add("a");
            // Posted during the drain, so it must miss the first step, otherwise a callback that
            // reposts itself could keep a frame from ending.
            rt.MainThread.Post(() => order.Add("later"));
        });
        rt.MainThread.Post(() => throw new InvalidOperationException("boom"));
        rt.MainThread.Post(() => order.Add("b"));

        rt.Step(1 / 60f);
        Assert.Equal(["a", "b"], order);
        Assert.Contains("boom", Assert.Single(_log.Errors));

        rt.Step(1 / 60f);
        Assert.Equal(["a", "b", "later"], order);
    }
}
