using System.Numerics;

namespace SnakeRunner.Game.Road;

/// <summary>A point of a sweep with the rotation of its cross-section.</summary>
public readonly record struct OrientedPoint(Vector3 Position, Quaternion Rotation);
