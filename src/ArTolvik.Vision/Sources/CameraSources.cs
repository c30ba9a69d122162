using System.Globalization;
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Vision.Desk;

namespace ArTolvik.Vision.Sources;

/// <summary>Turns a camera setting ("virtual", "webcam", "webcam:N", "file:PATH") into an open source.</summary>
public static class CameraSources
{
    /// <summary>
    /// Opens the source the setting names. A webcam that cannot be opened is reported ("no camera found")
    /// and replaced by the virtual desk, so the app keeps working without a camera.
    /// </summary>
    /// <param name="loopFiles">Whether a video file starts again at its end (it is always paced at its own frame rate).</param>
    public static ICameraSource Open(string setting, int width = 640, int height = 480, string? intrinsics = null, bool loopFiles = true) =>
        Open(setting, out _, width, height, intrinsics, loopFiles);

    /// <summary>
    /// Opens the camera of a setting; <paramref name="fellBackFrom"/> names the webcam that could not be
    /// opened when the virtual desk stands in for it, so the user can be told rather than only the log.
    /// </summary>
    public static ICameraSource Open(string setting, out string? fellBackFrom, int width = 640, int height = 480, string? intrinsics = null, bool loopFiles = true)
    {
        ArgumentNullException.ThrowIfNull(setting);
        fellBackFrom = null;
        if (setting == "virtual") return OpenDesk(width, height);
        if (setting == "webcam" || setting.StartsWith("webcam:", StringComparison.Ordinal))
        {
            int index = 0;
            if (setting.Length > 7 && !int.TryParse(setting.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                throw new ArgumentException($"bad webcam index in '{setting}'");
            var cam = new Webcam(index, width, height, 30, intrinsics);
            try
            {
                cam.Open();
                return cam;
            }
            catch (CameraUnavailableException e)
            {
                cam.Dispose();
                Log.Error($"{e.Message}: webcam {index}; using the virtual desk instead");
                fellBackFrom = "webcam " + index.ToString(CultureInfo.InvariantCulture);
                return OpenDesk(width, height);
            }
        }
        if (setting.StartsWith("file:", StringComparison.Ordinal))
        {
            var file = new VideoFile(setting[5..], intrinsics) { Paced = true, Loop = loopFiles };
            file.Open();
            return file;
        }
        throw new ArgumentException($"unknown camera '{setting}' (virtual, webcam[:N] or file:PATH)");
    }

    private static VirtualDesk OpenDesk(int width, int height)
    {
        var desk = new VirtualDesk(width, height) { IdleWander = true };
        desk.Open();
        return desk;
    }
}
