using System.Numerics;
using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>Something flat held above the desk (a hand, a pencil case) that hides what lies under it: a horizontal disc.</summary>
public sealed record DeskOccluder(Vector3 Centre, float Radius, Scalar Colour);
