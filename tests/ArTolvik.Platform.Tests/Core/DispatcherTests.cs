/*
 * Checks that work posted to the engine's Dispatcher is queued, then run by host.Step on the
 * stepping thread. Posts made from other threads keep each thread's order, and a post made while
 * the queue is being run waits for the following frame.
 */
using ArTolvik.Platform;

namespace ArTolvik.Platform.Tests.Core;

public sealed class DispatcherTests
{
    [Fact]
    public void BackgroundPostsRunOnTheMainThreadInOrderAtTheNextFrame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Value, int Thread)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // Gives each producer its own block of a thousand: t = 3 and i = 7 make 3007, and
                // 3007 / 1000 leads back to producer 3.
                var v = t * 1000 + i;
                // The list needs no lock because the posted actions, not the producers, add to it,
                // and they run one after another inside Step.
                host.Engine.Dispatcher.Post(() => seen.Add((v, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(seen);

        host.Step();

        Assert.Equal(1000, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        // Each producer's posts keep their relative order.
        foreach (var group in seen.GroupBy(s => s.Value / 1000))
            Assert.Equal(group.Select(g => g.Value).OrderBy(v => v), group.Select(g => g.Value));
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.Engine.Dispatcher.Post(() =>
        {
            order.Add("first@" + Time.FrameCount);
            host.Engine.Dispatcher.Post(() => order.Add("second@" + Time.FrameCount));
        });
        host.Step(2);
        Assert.Equal(new[] { "first@1", "second@2" }, order);
    }
}
