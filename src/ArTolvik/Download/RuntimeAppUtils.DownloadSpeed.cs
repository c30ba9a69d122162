using ArTolvik.Platform;

namespace ArTolvik.Download;

public static partial class RuntimeAppUtils
{
    /// <summary>Download speed averaged over a sliding window of about <see cref="smoothingInterval"/> seconds.</summary>
    public sealed class DownloadSpeed : IDisposable
    {
        public readonly float smoothingInterval;
        private readonly Queue<DownloadValueData> dlQueue = new();
        private bool disposedValue;

        public DownloadSpeed(float interval)
        {
            smoothingInterval = interval;
            dlQueue.Enqueue(DownloadValueData.GetInstance(0, Now));
        }

        private static float Now => Time.RealtimeSinceStartup;

        public int SampleCount => dlQueue.Count;

        public void Reset()
        {
            while (dlQueue.Count > 0) dlQueue.Dequeue().Free();
            dlQueue.Enqueue(DownloadValueData.GetInstance(0, Now));
        }

        /// <summary>
        /// Bytes per second since the oldest sample still in the window. 0 when no time has passed yet, and 0
        /// rather than a wrapped huge value when the received count went down (a retry started over).
        /// </summary>
        public double GetCurrentSpeed(ulong newDownloadValue)
        {
            if (disposedValue) return 0;
            var now = Now;
            var amount = newDownloadValue > long.MaxValue ? long.MaxValue : (long)newDownloadValue;
            dlQueue.Enqueue(DownloadValueData.GetInstance(amount, now));
            var reference = dlQueue.Peek();
            var referenceAmount = reference.downloadedAmount;
            var referenceTime = reference.timeStamp;
            while (dlQueue.Count > 1 && now - dlQueue.Peek().timeStamp >= smoothingInterval)
                dlQueue.Dequeue().Free();

            var span = (double)now - referenceTime;
            var bytes = amount - referenceAmount;
            if (span <= 0 || bytes <= 0) return 0;
            return bytes / span;
        }

        public void Dispose()
        {
            if (disposedValue) return;
            disposedValue = true;
            while (dlQueue.Count > 0) dlQueue.Dequeue().Free();
        }

        /// <summary>One sample; recycled through a shared pool so per-frame updates allocate nothing.</summary>
        public sealed class DownloadValueData
        {
            private static readonly Queue<DownloadValueData> Pool = new();

            public long downloadedAmount;
            public float timeStamp;

            private DownloadValueData()
            {
            }

            public static int PoolCount
            {
                get { lock (Pool) return Pool.Count; }
            }

            public static DownloadValueData GetInstance(long dlAmount, float tStamp)
            {
                DownloadValueData item;
                lock (Pool) item = Pool.Count > 0 ? Pool.Dequeue() : new DownloadValueData();
                item.downloadedAmount = dlAmount;
                item.timeStamp = tStamp;
                return item;
            }

            public void Free()
            {
                lock (Pool) Pool.Enqueue(this);
            }
        }
    }
}
