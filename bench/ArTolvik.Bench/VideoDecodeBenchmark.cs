/*
 * Writes a temporary Motion-JPEG clip of random circles, plays it in a headless host and times
 * each host step. Run does this in a fixed order: the clip is written, the decoder installed, the
 * player started, and then the loop waits for buffered frames before every timed step. It reports
 * the mean and worst step time, and how often the picture changed.
 */
using System.Diagnostics;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Video;
using ArTolvik.Vision.Video;
using OpenCvSharp;

namespace ArTolvik.Bench;

/// <summary>Main-thread cost of playing a 640x360 Motion-JPEG clip (decoding runs on its own thread).</summary>
public sealed class VideoDecodeBenchmark : IBenchmark
{
    public string Name => "video-decode";
    public string Description => "main-thread ms per frame while a 640x360 clip plays";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var frames = quick ? 150 : 600;
        var dir = Directory.CreateTempSubdirectory("artolvik-bench-video-").FullName;
        try
        {
            var path = Path.Combine(dir, "clip.avi");
            // The inner block disposes the writer, so the file is finished before the player opens
            // it.
            using (var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(640, 360)))
            {
                var rng = new Random(7);
                using var m = new Mat(360, 640, MatType.CV_8UC3);
                // The clip has 30 frames a second and the host steps at 60, so half as many are
                // needed; the 10 extra keep it from running out. For 600 steps that is 310.
                for (var i = 0; i < frames / 2 + 10; i++)
                {
                    m.SetTo(new Scalar(i * 3 % 255, 90, 160));
                    for (var k = 0; k < 40; k++)
                        Cv2.Circle(m, new Point(rng.Next(640), rng.Next(360)), rng.Next(5, 40), new Scalar(rng.Next(255), rng.Next(255), rng.Next(255)), -1);
                    writer.Write(m);
                }
            }

            OpenCvVideoDecoder.Install();
            using var host = new HeadlessHost();
            var player = new GameObject("video").AddComponent<VideoPlayer>();
            player.Clip = new VideoClip(path);
            player.Play();

            // Real 60 fps pacing for the clip's clock, measuring only the time the frame itself takes.
            var total = TimeSpan.Zero;
            var worst = 0.0;
            var shown = 0;
            var lastVersion = player.TargetTexture!.Version;
            for (var i = 0; i < frames; i++)
            {
                // The wait sits before the stopwatch, so time spent on a slow decoder is not
                // charged to the main thread.
                player.WaitForBufferedFrames(2, TimeSpan.FromSeconds(2));
                var sw = Stopwatch.StartNew();
                host.Step(1, 1f / 60f);
                sw.Stop();
                total += sw.Elapsed;
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
                // A changed texture version counts as one new picture; steps that repeat the last
                // one add nothing.
                if (player.TargetTexture.Version != lastVersion) { shown++; lastVersion = player.TargetTexture.Version; }
            }
            var mainMs = total.TotalMilliseconds / frames;
            Console.WriteLine("| frames | clip frames shown | main ms/frame | worst ms |");
            Console.WriteLine($"| {frames} | {shown} | {BenchFormat.F(mainMs, 4)} | {BenchFormat.F(worst, 3)} |");
            return new[] { ("main_ms", BenchFormat.F(mainMs, 4)), ("worst_ms", BenchFormat.F(worst, 3)), ("shown", shown.ToString()) };
        }
        finally
        {
            // The host is disposed on leaving the try block, so that happens before the clip is
            // deleted.
            Directory.Delete(dir, true);
        }
    }
}
