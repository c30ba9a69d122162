using System.Collections.Concurrent;

namespace ArTolvik.Platform.Web;

/// <summary>
/// Hands each chunk of a body to several stages (the disk write, the hash, the content check), each on its own
/// thread, while the network read fills the next free buffer. With a few buffers in flight a stage that stalls
/// for a moment (a disk flush, a busy core) does not stop the others, so the transfer runs at the pace of the
/// slowest stage instead of the sum of all of them.
/// </summary>
internal sealed class BodyPipeline : IDisposable
{
    private sealed class Chunk(byte[] data)
    {
        public readonly byte[] Data = data;
        public int Count;
        public int Pending;
    }

    private readonly ConcurrentQueue<Chunk> free = new();
    private readonly SemaphoreSlim available;
    private readonly BlockingCollection<Chunk>[] queues;
    private readonly Thread[] workers;
    private readonly List<Chunk> all = new();
    private Exception? fault;

    public BodyPipeline(int buffers, int bufferBytes, IReadOnlyList<Action<byte[], int>> stages)
    {
        for (var i = 0; i < buffers; i++)
        {
            var chunk = new Chunk(System.Buffers.ArrayPool<byte>.Shared.Rent(bufferBytes));
            all.Add(chunk);
            free.Enqueue(chunk);
        }
        BufferBytes = bufferBytes;
        available = new SemaphoreSlim(buffers, buffers);
        queues = new BlockingCollection<Chunk>[stages.Count];
        workers = new Thread[stages.Count];
        for (var i = 0; i < stages.Count; i++)
        {
            var queue = queues[i] = new BlockingCollection<Chunk>(buffers);
            var stage = stages[i];
            workers[i] = new Thread(() => Run(queue, stage)) { IsBackground = true, Name = "download stage" };
            workers[i].Start();
        }
    }

    public int BufferBytes { get; }

    /// <summary>A free buffer to read the next chunk into; waits while every buffer is still in a stage.</summary>
    public async ValueTask<byte[]> RentAsync(CancellationToken token)
    {
        ThrowIfFaulted();
        await available.WaitAsync(token).ConfigureAwait(false);
        free.TryDequeue(out var chunk);
        return chunk!.Data;
    }

    /// <summary>Gives the first <paramref name="count"/> bytes of a rented buffer to every stage, in order.</summary>
    public void Submit(byte[] buffer, int count)
    {
        ThrowIfFaulted();
        var chunk = all.First(c => ReferenceEquals(c.Data, buffer));
        chunk.Count = count;
        chunk.Pending = queues.Length;
        foreach (var queue in queues) queue.Add(chunk);
    }

    /// <summary>A rented buffer that is not submitted (the read ended) goes back.</summary>
    public void Return(byte[] buffer)
    {
        var chunk = all.First(c => ReferenceEquals(c.Data, buffer));
        free.Enqueue(chunk);
        available.Release();
    }

    /// <summary>Waits until every stage has taken every chunk; rethrows the first stage failure.</summary>
    public Task DrainAsync() => Task.Run(() =>
    {
        foreach (var queue in queues)
            if (!queue.IsAddingCompleted) queue.CompleteAdding();
        foreach (var worker in workers) worker.Join();
        ThrowIfFaulted();
    });

    private void Run(BlockingCollection<Chunk> queue, Action<byte[], int> stage)
    {
        foreach (var chunk in queue.GetConsumingEnumerable())
        {
            try
            {
                if (Volatile.Read(ref fault) is null) stage(chunk.Data, chunk.Count);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, e, null);
            }
            if (Interlocked.Decrement(ref chunk.Pending) == 0)
            {
                free.Enqueue(chunk);
                available.Release();
            }
        }
    }

    private void ThrowIfFaulted()
    {
        if (Volatile.Read(ref fault) is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    public void Dispose()
    {
        // Whatever is still queued is dropped, not written.
        Interlocked.CompareExchange(ref fault, new OperationCanceledException("the transfer ended"), null);
        foreach (var queue in queues)
            if (!queue.IsAddingCompleted) queue.CompleteAdding();
        foreach (var worker in workers) worker.Join();
        foreach (var queue in queues) queue.Dispose();
        foreach (var chunk in all) System.Buffers.ArrayPool<byte>.Shared.Return(chunk.Data);
        available.Dispose();
    }
}
