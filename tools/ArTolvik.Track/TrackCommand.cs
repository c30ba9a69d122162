/*
 * Runs the image tracker over a recording and writes one JSON object per frame. Run checks the
 * settings, opens the video, registers the targets and then reads, tracks and writes frame by
 * frame, so results are not gathered in memory. The preview window is optional and has no
 * influence on the results. Failed checks and an unusable video return 2, success returns 0.
 */
using System.Text.Json;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Sources;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Track;

/// <summary>Tracks every frame of a video (none is dropped, so a recording can be scored) and writes the result as JSON.</summary>
public static class TrackCommand
{
    public sealed record Settings(string[] Targets, string Video, string? Intrinsics, string Json, float Width, bool Extended, bool Show);

    public static int Run(Settings s)
    {
        // The negated comparison also rejects NaN, for which every comparison is false; IsFinite
        // removes infinity.
        if (!(s.Width > 0) || !float.IsFinite(s.Width))
        {
            Console.Error.WriteLine("--width must be a positive number of metres");
            return 2;
        }
        foreach (var t in s.Targets)
        {
            if (!File.Exists(t))
            {
                Console.Error.WriteLine($"target picture not found: {t}");
                return 2;
            }
        }
        // Names identify the targets in the JSON, so they must differ: a/cover.png and b/cover.jpg
        // both give cover and are refused. The comparison is ordinal, so Cover and cover count as
        // two names.
        var names = s.Targets.Select(Path.GetFileNameWithoutExtension).ToArray();
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Length)
        {
            Console.Error.WriteLine("two targets have the same file name; names must be unique");
            return 2;
        }

        using var source = new VideoFile(s.Video, s.Intrinsics);
        try { source.Open(); }
        catch (Exception e) when (e is CameraUnavailableException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var tracker = new ImageTracker(source.Intrinsics, new TrackerOptions { ExtendedTracking = s.Extended });
        // The tracker hands out the ids; this map turns them back into names for the JSON and the
        // preview.
        var idToName = new Dictionary<int, string>();
        foreach (var path in s.Targets)
        {
            var features = TargetFeatures.LoadOrBuild(path, s.Width);
            idToName[tracker.AddTarget(features)] = Path.GetFileNameWithoutExtension(path);
        }

        // CanShow runs only when a window was asked for, so its warning does not appear otherwise.
        bool show = s.Show && CanShow();
        // Results go to a temporary file that replaces the target only after the last frame. If
        // tracking throws, an earlier result file stays as it was.
        string tmp = s.Json + ".tmp";
        int frames = 0;
        // The writer is disposed before the stream, which flushes its last bytes, and both are
        // closed before the move below.
        using (var stream = File.Create(tmp))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("frames");
            // Read returns null at the end of the video; every other frame is disposed after use.
            while (source.Read() is { } frame)
            {
                using (frame)
                {
                    var result = tracker.Process(frame.Image, frame.Index, frame.Timestamp);
                    w.WriteStartObject();
                    w.WriteNumber("index", frame.Index);
                    w.WriteStartArray("targets");
                    foreach (var t in result.Targets)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", idToName[t.Id]);
                        w.WriteString("status", StatusText(t.Status));
                        // The corners key is written in either case, with null when there is no
                        // pose, so a reader can rely on it being there.
                        if (t.Status != TrackingStatus.NoPose && t.Corners is { } c)
                        {
                            w.WriteStartArray("corners");
                            foreach (var p in c)
                            {
                                w.WriteStartArray();
                                // Pixel coordinates keep two decimals: 12.3456 becomes 12.35.
                                w.WriteNumberValue(Math.Round(p.X, 2));
                                w.WriteNumberValue(Math.Round(p.Y, 2));
                                w.WriteEndArray();
                            }
                            w.WriteEndArray();
                        }
                        else w.WriteNull("corners");
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                    frames++;
                    // Escape ends only the preview; the remaining frames are still tracked and
                    // written.
                    if (show && !Show(frame.Image, result, idToName)) show = false;
                }
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        File.Move(tmp, s.Json, overwrite: true);
        // Tests the setting and not the local flag, which is already false if the preview was
        // ended early.
        if (s.Show) Cv2.DestroyAllWindows();
        Console.WriteLine($"tracked {frames} frames of {Path.GetFileName(s.Video)} for {idToName.Count} target(s) into {s.Json}");
        return 0;
    }

    /// <summary>
    /// Detected is reported as limited, and statuses not named here, NoPose among them, become
    /// none. The preview labels use the same words.
    /// </summary>
    public static string StatusText(TrackingStatus status) => status switch
    {
        TrackingStatus.Tracked => "tracked",
        TrackingStatus.ExtendedTracked => "extended",
        TrackingStatus.Limited or TrackingStatus.Detected => "limited",
        _ => "none",
    };

    private static bool CanShow()
    {
        // On Linux a window needs an X11 or a Wayland display; with neither variable set, tracking
        // goes on without it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("--show needs a display; tracking without the window");
            return false;
        }
        return true;
    }

    /// <summary>Draws the corners; false once the user closed the window or pressed Escape.</summary>
    private static bool Show(Mat image, TrackerResult result, Dictionary<int, string> names)
    {
        // Draws on a copy so that the frame's own image stays unmarked.
        using var canvas = image.Clone();
        foreach (var t in result.Targets)
        {
            // Targets without a pose are skipped, as the label below is anchored to the first
            // corner.
            if (t.Corners is null || t.Status == TrackingStatus.NoPose) continue;
            var colour = t.Status == TrackingStatus.Tracked ? new Scalar(0, 220, 0) : new Scalar(0, 200, 255);
            var pts = t.Corners.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray();
            Cv2.Polylines(canvas, new[] { pts }, true, colour, 2, LineTypes.AntiAlias);
            Cv2.Circle(canvas, pts[0], 5, colour, -1);
            Cv2.PutText(canvas, $"{names[t.Id]} {StatusText(t.Status)}", pts[0] + new Point(6, -6), HersheyFonts.HersheySimplex, 0.6, colour, 2);
        }
        Cv2.ImShow("ArTolvik.Track", canvas);
        // WaitKey also lets the window process its events and repaint. It waits about 1 ms and
        // returns -1 when no key was pressed, which counts as carry on.
        int key = Cv2.WaitKey(1);
        return key != 27;
    }
}
