using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>Plane helpers; a plane holds the points X with Normal . X + D = 0.</summary>
public static class PlaneMath
{
    /// <summary>The plane with a normal through a point.</summary>
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        Vector3 n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Where a ray meets the plane, as a distance along the ray; false when it runs parallel or away.</summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = (-Vector3.Dot(ray.Origin, plane.Normal) - plane.D) / along;
        return enter > 0f;
    }
}
