using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>A perspective camera looking along its object's +z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.49f, 0.76f, 0.93f);

    /// <summary>
    /// Whether the labels and sprites placed in the world are drawn; a game turns it off while an
    /// interface panel covers the view, so no world text shows on or through the panel.
    /// </summary>
    public bool DrawWorldLabels { get; set; } = true;

    /// <summary>The camera that draws the game: the first tagged "MainCamera" among active cameras.</summary>
    public static Camera? Main(Runtime runtime)
    {
        List<Scene> scenes = runtime.Scenes.AllScenes();
        for (int i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                if (FindMain(roots[r]) is { } camera)
                    return camera;
            }
        }
        return null;
    }

    // Walks the tree by hand: the camera is looked up every frame by some, so the search allocates nothing.
    private static Camera? FindMain(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return null;
        if (o.CompareTag("MainCamera") && o.GetComponent<Camera>() is { } camera)
            return camera;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindMain(children[i].SceneObject) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Where a world point lands in the view: x and y from -1 to 1 across the picture (y up) for a
    /// screen of <paramref name="aspect"/> width over height, z its distance along the view; a point
    /// behind the camera has z at or below 0 and its x and y mean nothing.
    /// </summary>
    public Vector3 WorldToView(Vector3 point, float aspect)
    {
        Vector3 local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-6f)
            return new Vector3(0f, 0f, local.Z);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(local.X / (local.Z * tanHalf * aspect), local.Y / (local.Z * tanHalf), local.Z);
    }

    /// <summary>A world ray through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector2 view = Screen.ToView(screenPoint, screenWidth, screenHeight);
        float x = view.X * tanHalf * aspect;
        float y = view.Y * tanHalf;
        Vector3 direction = Transform.TransformDirection(Vector3.Normalize(new Vector3(x, y, 1f)));
        return new Ray(Transform.Position, direction);
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
