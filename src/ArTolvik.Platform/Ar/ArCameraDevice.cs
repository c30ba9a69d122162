namespace ArTolvik.Platform.Ar;

/// <summary>Focus and torch of the AR camera. Cameras that lack them refuse the request and say so in the log.</summary>
public sealed class ArCameraDevice
{
    private readonly IArBackend backend;

    internal ArCameraDevice(IArBackend backend) => this.backend = backend;

    /// <summary>The focus mode now in force.</summary>
    public FocusMode FocusMode { get; private set; } = FocusMode.Normal;

    public bool TorchOn { get; private set; }

    public bool SetFocusMode(FocusMode mode)
    {
        bool ok = backend.SetFocusMode(mode);
        if (ok) FocusMode = mode;
        else Log.Info($"focus mode {mode} is not supported by {backend.SourceName}; keeping {FocusMode}");
        return ok;
    }

    public bool SetFlashTorchMode(bool on)
    {
        bool ok = backend.SetTorch(on);
        if (ok) TorchOn = on;
        else
        {
            Log.Info($"{backend.SourceName} has no torch");
            TorchOn = false;
        }
        return ok;
    }
}
