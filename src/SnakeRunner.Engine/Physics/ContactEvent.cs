using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>One side of a pair that began touching: the call its object's behaviours will get.</summary>
internal readonly record struct ContactEvent(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, bool Trigger);
