using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>Small helpers the templates share for visible parts.</summary>
public static class ContentParts
{
    /// <summary>A child that draws a mesh with a fresh copy of a material.</summary>
    public static SceneObject Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        SceneObject part = parent.SceneObject.CreateChild(name);
        part.Transform.LocalPosition = at;
        Show(part, mesh, material);
        return part;
    }

    /// <summary>Draws a mesh on an object with a fresh copy of a material.</summary>
    public static MeshRenderer Show(SceneObject target, Mesh mesh, Material material)
    {
        target.AddComponent<MeshFilter>().Mesh = mesh;
        MeshRenderer renderer = target.AddComponent<MeshRenderer>();
        renderer.Material = new Material(material);
        return renderer;
    }

    /// <summary>A text label shown in the world above or on an object.</summary>
    public static TextLabel WorldLabel(Transform parent, string name, Vector3 at, float fontSize, Color color)
    {
        SceneObject child = parent.SceneObject.CreateChild(name);
        child.Transform.LocalPosition = at;
        return child.AddComponent(new TextLabel { InWorld = true, FontSize = fontSize, Color = color });
    }
}
