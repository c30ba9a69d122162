using System.Numerics;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Vision.Desk;

/// <summary>The true state of one page in one rendered frame.</summary>
/// <param name="CameraFromPage">Pose of the page in camera space (conventions of <see cref="ArPose"/>).</param>
/// <param name="Corners">Page corners in pixels: top-left, top-right, bottom-right, bottom-left; null when a corner is behind the camera.</param>
/// <param name="VisibleFraction">Share of the page's area inside the image (0 when behind the camera).</param>
/// <param name="OccludedFraction">Share of the page's visible area hidden by occluders.</param>
public sealed record DeskPageTruth(ArPose CameraFromPage, Vector2[]? Corners, float VisibleFraction, float OccludedFraction = 0);

/// <summary>The true camera pose of one rendered frame and what each page looked like in it.</summary>
public sealed record DeskTruthFrame(long FrameIndex, ArPose WorldFromCamera, IReadOnlyDictionary<string, DeskPageTruth> Pages);
