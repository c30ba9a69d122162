namespace ArTolvik.Vision.Desk;

/// <summary>
/// What really happened in the last frames of a <see cref="VirtualDesk"/>. Only tests and benchmarks read
/// this; the tracker never sees it.
/// </summary>
public sealed class DeskGroundTruth
{
    private const int Keep = 512;
    private readonly object gate = new();
    private readonly Dictionary<long, DeskTruthFrame> frames = new();
    private readonly Queue<long> order = new();

    internal void Record(DeskTruthFrame frame)
    {
        lock (gate)
        {
            frames[frame.FrameIndex] = frame;
            order.Enqueue(frame.FrameIndex);
            while (order.Count > Keep) frames.Remove(order.Dequeue());
        }
    }

    public bool TryGet(long frameIndex, out DeskTruthFrame frame)
    {
        lock (gate) return frames.TryGetValue(frameIndex, out frame!);
    }

    public DeskTruthFrame this[long frameIndex] =>
        TryGet(frameIndex, out var f) ? f : throw new KeyNotFoundException($"no truth kept for frame {frameIndex}");
}
