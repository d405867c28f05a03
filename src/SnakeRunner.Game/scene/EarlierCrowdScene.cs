using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// A straight road on which one of the two earlier crowds runs, to play and watch it beside the game:
/// the column (<see cref="Crowd"/>), whose members chase the sideways place of the one ahead, or the
/// delayed snake (<see cref="CrowdSnake"/>), whose members replay the path of the one ahead. The road
/// carries cherries, numbered walls and diamonds; the arrow keys steer.
/// </summary>
public static class EarlierCrowdScene
{
    public const string ColumnName = "Column";
    public const string DelayedName = "Delayed";

    /// <summary>Long enough for a minute of play at the crowd's pace.</summary>
    public const float RoadLength = 600f;

    public const float Speed = 8f;

    /// <summary>The delayed snake gains no member from cherries, so it starts with a few.</summary>
    public const int DelayedStartMembers = 6;

    /// <summary>Registers both scenes; with <paramref name="weave"/> the leader sways across the road by itself.</summary>
    public static void Register(Runtime runtime, bool weave = false)
    {
        runtime.Scenes.Register(ColumnName, _ => Build(runtime, delayed: false, weave));
        runtime.Scenes.Register(DelayedName, _ => Build(runtime, delayed: true, weave));
    }

    private static void Build(Runtime runtime, bool delayed, bool weave)
    {
        GameAssets assets = GameAssets.Of(runtime);
        GameContent content = assets.Content;
        LevelDesign design = assets.Design;
        ExtraKinds kinds = GameExtraKinds.Create(content);

        SceneObject light = runtime.CreateObject("Directional Light");
        light.AddComponent(new Light { Ambient = 0.45f });
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        runtime.CreateObject("Audio").AddComponent(new AudioManager { sounds = content.Sounds });

        PathCreator road = runtime.CreateObject("Road").AddComponent<PathCreator>();
        road.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, RoadLength) });
        var roadMesh = road.SceneObject.AddComponent(new RoadMeshCreator
        {
            pathCreator = road,
            roadWidth = design.pathWidht,
            thickness = 0.6f,
            sideWalkWidht = 0.5f,
            sideWalkHeight = 0.3f,
            roadMaterial = new Material(content.Road),
            undersideMaterial = new Material(content.Underside),
            walkSideMaterial = new Material(content.Sidewalk),
            textureTilingParDistance = 0.1f,
        });
        roadMesh.TriggerUpdate();

        var player = runtime.CreateObject("Player").AddComponent(new PathFollower { speed = Speed, pathV = road, move = true });
        SceneObject cameraObject = player.SceneObject.CreateChild("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f, Background = new Color(0.55f, 0.78f, 0.95f) });
        cameraObject.AddComponent<CameraShaker>();
        cameraObject.Transform.LocalPosition = new Vector3(0f, 10f, -19f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(25f, 0f, 0f);

        Material look = content.CrowdGroups[0].material[0];
        StickmanMeshes figure = StickmanMeshes.Create();
        var steering = runtime.CreateObject("Steering").AddComponent(new LateralMovement { sideLimit = design.sideLimit });
        var game = runtime.CreateObject("Game").AddComponent(new GameManager());
        Transform leader;
        if (delayed)
        {
            leader = player.SceneObject.CreateChild("Leader").Transform;
            game.crowdSnake = runtime.CreateObject("Delayed Snake").AddComponent(new CrowdSnake
            {
                stickmanLeader = leader,
                stickmanTemplate = StickmanTemplate.Variant<StickmanSnake>("Delayed Stickman", figure, content.StickmanController, look),
                pathFollower = player,
                startStickmanCount = DelayedStartMembers,
                kinds = kinds,
            });
            game.crowdSnake.lost += game.Lose;
        }
        else
        {
            // The column places its members in its own space, so it rides on the follower.
            SceneObject node = player.SceneObject.CreateChild("Column");
            leader = node.CreateChild("Leader").Transform;
            game.crowd = node.AddComponent(new Crowd
            {
                stickmanLeader = leader,
                stickmanTemplate = StickmanTemplate.Variant<Stickman>("Column Stickman", figure, content.StickmanController, look),
                lateral = steering,
                pathFollower = player,
                kinds = kinds,
            });
        }
        steering.character = leader;
        runtime.CreateObject("Keys").AddComponent(new DesktopControls { lateral = steering });
        if (weave)
            leader.SceneObject.AddComponent(new SideWeave { sideLimit = steering.sideLimit });

        LayRoadObjects(runtime, content);
    }

    /// <summary>A stretch of cherries, then a wall, then diamonds, again and again along the road.</summary>
    private static void LayRoadObjects(Runtime runtime, GameContent content)
    {
        for (float z = 20f; z + 60f < RoadLength; z += 60f)
        {
            for (int i = 0; i < 4; i++)
                runtime.Instantiate(content.DoubleCherry, new Vector3((i % 2 == 0 ? -1f : 1f) * 0.8f, 0f, z + 5f * i), Quaternion.Identity);
            WallObstacle wall = runtime.Instantiate(content.Wall, new Vector3(0f, 0f, z + 30f), Quaternion.Identity).GetComponent<WallObstacle>()!;
            wall.number = 2;
            for (int i = 0; i < 3; i++)
                runtime.Instantiate(content.Diamond, new Vector3(0f, 0f, z + 40f + 4f * i), Quaternion.Identity);
        }
    }
}
