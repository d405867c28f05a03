/*
 * Assembles a posable figure from separate meshes and returns the rig that holds its joints. Head,
 * arms and legs are children of the torso, so moving the torso carries them along. Build sets a
 * neutral pose before it returns, and a caller such as FallingBodyTemplate can then pose the rig
 * again.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>Builds the stickman's body parts under a root: the torso first, so its renderer is the figure's first one.</summary>
public static class FigureBuilder
{
    public static StickmanRig Build(SceneObject root, StickmanMeshes meshes, Material material)
    {
        // The figure node carries the enlargement, so the root's collider is never rescaled.
        SceneObject figure = root.CreateChild("Figure");
        SceneObject body = Part(figure.Transform, "Body", meshes.Torso, material);
        var rig = root.AddComponent(new StickmanRig
        {
            figure = figure.Transform,
            body = body.Transform,
            head = Part(body.Transform, "Head", meshes.Head, material, StickmanRig.HeadCenter).Transform,
            armLeft = Part(body.Transform, "Arm L", meshes.Arm, material, StickmanRig.ShoulderLeft).Transform,
            armRight = Part(body.Transform, "Arm R", meshes.Arm, material, StickmanRig.ShoulderRight).Transform,
            legLeft = Part(body.Transform, "Leg L", meshes.Leg, material, StickmanRig.HipLeft).Transform,
            legRight = Part(body.Transform, "Leg R", meshes.Leg, material, StickmanRig.HipRight).Transform,
        });
        rig.Body(0f, 0f, 0f);
        // Collected only once all six parts exist, since a part added later would be missing from
        // the mirror's targets. The first renderer becomes the source, so the root should bring no
        // renderer of its own.
        Renderer[] renderers = root.GetComponentsInChildren<Renderer>(true);
        root.AddComponent(new MaterialMirror { source = renderers[0], targets = renderers[1..] });
        return rig;
    }

    private static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, System.Numerics.Vector3 at = default)
    {
        SceneObject part = parent.SceneObject.CreateChild(name);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        // Passes on the caller's material without building a new one per part, unlike
        // ContentParts.Visual.
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }
}
