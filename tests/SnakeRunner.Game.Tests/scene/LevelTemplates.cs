/*
 * Builds the prefabs that the test levels are laid out with, each reduced to the components and
 * child names the tests look at. Wall is the shared building block of the single and the triple
 * wall. Kinds puts the four extras into the game's own kinds, and must stay declared below them
 * because static initialisers run in textual order. Extras and LevelScene then hand these kinds to
 * the extras manager and the crowd.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Tests.Crowds;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>Small templates of a level: noise roads with their builders, the end platform and the four extras.</summary>
internal static class LevelTemplates
{
    /// <summary>
    /// Names the label's child object and is also the name the tests find it by.
    /// </summary>
    public const string TripleLabel = "Multiplier";

    /// <summary>
    /// The type parameter lets runner roads (PathNoise) and flight roads (PathNoiseCurve) share one
    /// template.
    /// </summary>
    public static Prefab Road<T>(ImageData? noise, string name) where T : PathNoise, new() => new(name, root =>
    {
        // Added before the noise component, which takes a reference to it.
        var road = root.AddComponent(new RoadMeshCreatorVertexPath
        {
            roadMaterial = new Material("road"),
            undersideMaterial = new Material("underside"),
            walkSideMaterial = new Material("walk"),
            textureTilingParDistance = 0.5f,
            addFinalPathObj = true,
            _generatorFinalPathOb = new Prefab("Final Object", o => o.CreateChild("Arch").AddComponent<MeshRenderer>()),
        });
        root.AddComponent(new T { textureNoise = noise, roadMeshCreatorVertexPath = road });
    });

    /// <summary>
    /// The child names matter: a test looks up "EndPlatform/Particles_Confettis" to see the
    /// confetti play.
    /// </summary>
    public static Prefab EndPlatform { get; } = new("End Platform", root =>
        root.CreateChild("EndPlatform").CreateChild("Particles_Confettis").AddComponent<ParticleEffect>());

    /// <summary>A cherry that flies off with the camera: a holder with the follow component around the tagged pickup.</summary>
    public static Prefab Cherry { get; } = new("Cherry", root =>
    {
        // Starts disabled, so a cherry stays on its road until something turns the component on.
        root.AddComponent(new FollowCamera { lerp = 2f, Enabled = false });
        SceneObject pickup = root.CreateChild("Pickup");
        pickup.Tag = ObjectTags.DoubleCherry;
        pickup.AddComponent(new SphereCollider { Radius = 0.8f, Center = new Vector3(0f, 0.5f, 0f) });
        SceneObject pieces = pickup.CreateChild("Normal Pieces");
        pieces.AddComponent<MeshRenderer>();
        pieces.CreateChild("Leaf").AddComponent<MeshRenderer>();
        pickup.AddComponent(new DoubleCherry { normalPieces = pieces.Transform, star = pickup.CreateChild("Star") });
    });

    public static Prefab Diamond { get; } = new("Diamond", root =>
    {
        root.Tag = ObjectTags.Diamond;
        root.AddComponent(new SphereCollider { Radius = 0.8f, Center = new Vector3(0f, 0.5f, 0f) });
        root.CreateChild("Gem").AddComponent<MeshRenderer>();
    });

    /// <summary>A numbered wall one unit wide, so a crowd can pass beside it.</summary>
    public static Prefab NumberWall { get; } = new("Number Wall", root => Wall(root, 1f));

    /// <summary>Three walls side by side across the whole road, with the group's multiplier label.</summary>
    public static Prefab TripleWall { get; } = new("Triple Wall", root =>
    {
        var walls = new WallObstacle[3];
        for (int i = 0; i < 3; i++)
        {
            SceneObject part = root.CreateChild($"Wall {i + 1}");
            // Centres at -3.4, 0 and 3.4 with walls 3.4 wide reach from -5.1 to 5.1, which leaves
            // no gap on a road of half width 5.
            part.Transform.LocalPosition = new Vector3((i - 1) * 3.4f, 0f, 0f);
            walls[i] = Wall(part, 3.4f);
        }
        TextLabel label = root.CreateChild(TripleLabel).AddComponent(new TextLabel { InWorld = true });
        root.AddComponent(new WallObstacleX3 { wallObstacle1 = walls[0], wallObstacle2 = walls[1], wallObstacle3 = walls[2], textMultupleScore = label });
    });

    /// <summary>The game's kinds with these templates.</summary>
    public static ExtraKinds Kinds { get; } = GameExtraKinds.Create()
        .WithTemplate(ExtraType.doubleCherry, Cherry)
        .WithTemplate(ExtraType.diamond, Diamond)
        .WithTemplate(ExtraType.multiplierX, NumberWall)
        .WithTemplate(ExtraType.multiplierX3, TripleWall);

    public static PathExtraManager Extras(Runtime runtime, ImageData? noise) =>
        runtime.CreateObject("Extras").AddComponent(new PathExtraManager { kinds = Kinds, textureNoise = noise });

    internal static WallObstacle Wall(SceneObject o, float width)
    {
        o.Tag = ObjectTags.WallObstacle;
        // The box is 3 high and centred at 1.5, so it stands on the object's origin.
        o.AddComponent(new BoxCollider { Size = new Vector3(width, 3f, 0.3f), Center = new Vector3(0f, 1.5f, 0f) });
        o.CreateChild("Number").AddComponent(new TextLabel { InWorld = true });
        return o.AddComponent(new WallObstacle());
    }
}
