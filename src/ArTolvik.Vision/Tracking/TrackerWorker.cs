using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Sources;

namespace ArTolvik.Vision.Tracking;

/// <summary>
/// Runs an <see cref="ImageTracker"/> on its own thread. Submitting never blocks: a frame still waiting
/// when a newer one arrives is dropped, so the tracker always works on the newest picture and never falls
/// behind the camera. The main thread reads <see cref="Latest"/>.
/// </summary>
public sealed class TrackerWorker : IDisposable
{
    private readonly ImageTracker tracker;
    private readonly Thread thread;
    private readonly object gate = new();
    private (VisionFrame Frame, ArPose? Device)? waiting;
    private TrackerResult? latest;
    private bool stopping;
    private bool busy;
    private long dropped, processed;

    public TrackerWorker(ImageTracker tracker)
    {
        this.tracker = tracker;
        thread = new Thread(Loop) { IsBackground = true, Name = "tracker" };
        thread.Start();
    }

    public ImageTracker Tracker => tracker;

    /// <summary>Called on the tracker thread after each frame, while the frame is still alive.</summary>
    public event Action<TrackerResult, VisionFrame>? FrameProcessed;

    public TrackerResult? Latest => Volatile.Read(ref latest);

    public long Dropped => Interlocked.Read(ref dropped);
    public long Processed => Interlocked.Read(ref processed);

    /// <summary>Hands a frame over (the worker disposes it).</summary>
    public void Submit(VisionFrame frame, ArPose? devicePose)
    {
        lock (gate)
        {
            if (stopping)
            {
                frame.Dispose();
                return;
            }
            if (waiting is { } old)
            {
                old.Frame.Dispose();
                Interlocked.Increment(ref dropped);
            }
            waiting = (frame, devicePose);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Blocks until nothing is waiting or running (for tools that process a file).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (waiting is not null || busy)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    public void ClearLatest() => Volatile.Write(ref latest, null);

    private void Loop()
    {
        while (true)
        {
            (VisionFrame Frame, ArPose? Device) job;
            lock (gate)
            {
                while (waiting is null && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                job = waiting!.Value;
                waiting = null;
                busy = true;
            }
            try
            {
                var result = tracker.Process(job.Frame.Image, job.Frame.Index, job.Frame.Timestamp, job.Device);
                Volatile.Write(ref latest, result);
                Interlocked.Increment(ref processed);
                FrameProcessed?.Invoke(result, job.Frame);
            }
            catch (Exception e)
            {
                Log.Error("tracker failed on a frame: " + e.Message);
            }
            finally
            {
                job.Frame.Dispose();
                lock (gate)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            waiting?.Frame.Dispose();
            waiting = null;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        tracker.Dispose();
    }
}
