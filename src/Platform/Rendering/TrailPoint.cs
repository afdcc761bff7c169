using System.Numerics;

namespace Terminus.Platform.Rendering;

/// <summary>One point of a trail: where, which way is up there, and when it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, Vector3 Up, float Time);
