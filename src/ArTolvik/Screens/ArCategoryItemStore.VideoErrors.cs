using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Video;

namespace ArTolvik.Screens;

/// <summary>The store page's share of videos that cannot be played: its error line says so while the item is open.</summary>
public partial class ArCategoryItemStore
{
    public const string VideoErrorKey = "message_video_error";

    private Engine? videoErrorsEngine;

    private void ListenForVideoErrors()
    {
        if (videoErrorsEngine is not null) return;
        videoErrorsEngine = GameObject.Engine;
        VideoPlayerHandler.AddFailureListener(videoErrorsEngine, VideoFailed);
    }

    private void StopListeningForVideoErrors()
    {
        if (videoErrorsEngine is null) return;
        VideoPlayerHandler.RemoveFailureListener(videoErrorsEngine, VideoFailed);
        videoErrorsEngine = null;
    }

    private void VideoFailed(VideoPlayerHandler player, string message)
    {
        if (OpenItem is null || player.IsDestroyed || !IsOpenItemsContent(player.Transform)) return;
        retryShown = false;
        // The clip's name tells the user which video; the log keeps the technical cause.
        ErrorText = string.Format(LanguageManager.GetText(VideoErrorKey), player.ClipName);
        if (errorDescription is null) return;
        errorDescription.Text = ErrorText;
        errorDescription.Visible = true;
    }

    private bool IsOpenItemsContent(Transform transform)
    {
        var root = ContentRoot();
        if (root is null) return true;
        for (var t = transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }
}
