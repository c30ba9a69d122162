/*
 * Thrown when opening fails; CameraSources catches it for webcams only.
 */
namespace ArTolvik.Vision.Sources;

public sealed class CameraUnavailableException : Exception
{
    public CameraUnavailableException(string message) : base(message) { }
}
