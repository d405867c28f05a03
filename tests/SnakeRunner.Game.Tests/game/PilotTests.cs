/*
 * Tests the automatic player by letting it steer a real crowd scene. Make adds a steering surface,
 * a working Next Level button and the pilot to a scene with three members; Place puts tagged
 * colliders on the road. After that the tests only step frames and look at where the leader went
 * or which level is reached, so the pilot acts through the same input as a player. Passing
 * HumanLimits gives a pilot with a reaction time, a limited hand speed and seeded aiming errors;
 * null gives the built-in one.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Tests.Crowds;

namespace SnakeRunner.Game.Tests;

public class PilotTests
{
    private static (CrowdScene Scene, LateralMovement Steering, Pilot Pilot) Make(HumanLimits? human = null)
    {
        var scene = new CrowdScene(members: 3, speed: 10f);
        Runtime runtime = scene.Runtime;
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        SceneObject surface = runtime.CreateObject("Steering");
        surface.AddComponent(new UiRect { FullScreen = true });
        var steering = surface.AddComponent(new LateralMovement { character = scene.Leader, crowd = scene.Crowd, sideLimit = 1.5f });
        // The end screens are drawn over the steering surface, so they come after it.
        scene.UiWin.Transform.SetParent(runtime.CreateObject("Overlay").Transform);
        SceneObject next = scene.UiWin.SceneObject.CreateChild("Next Level");
        next.AddComponent(new UiRect { Rect = new Rect(170, 700, 200, 80) });
        // The button is the only link from the win screen to the next level in this set-up, so a
        // raised level shows that it was really pressed.
        next.AddComponent(new UiButton()).OnClick.Add(scene.Ui.NextGameLevel);
        var pilot = runtime.CreateObject("Pilot").AddComponent(new Pilot { crowd = scene.Crowd, steering = steering, screens = scene.Ui, human = human });
        scene.Step();
        return (scene, steering, pilot);
    }

    private static void Place(CrowdScene scene, string tag, Vector3 at)
    {
        SceneObject o = scene.Runtime.CreateObject(tag);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
    }

    [Fact]
    public void The_pilot_starts_the_run_takes_the_cherry_side_and_keeps_off_the_block()
    {
        var (scene, _, _) = Make();
        // Cherry and block stand side by side at the same distance, so the pilot has to choose a
        // side before it reaches them.
        Place(scene, ObjectTags.DoubleCherry, new Vector3(1f, 0.5f, 20f));
        Place(scene, ObjectTags.Block, new Vector3(-1f, 0.5f, 20f));
        scene.Step(3);
        Assert.True(scene.Player.move, "the press started the run");
        // A distance of 25 lies beyond the pair at 20, so the outcome is settled by then. The
        // crowd of three must have become four.
        scene.StepUntil(() => scene.Player.distanceTravelled > 25f, 200);
        Assert.Equal(4, scene.Members.Count);
        Assert.True(scene.Leader.LocalPosition.X > 0.5f);
        Assert.False(scene.BlockPanel.ActiveSelf);
    }

    [Fact]
    public void On_the_win_screen_the_pilot_presses_next_level()
    {
        var (scene, _, pilot) = Make();
        int level = scene.Game.Level;
        scene.Step(3);
        scene.Game.Win(2);
        scene.StepUntil(() => scene.Game.Level == level + 1, 200);
        Assert.Equal(1, pilot.LevelsEnded);
        scene.Step(60);
        Assert.False(scene.UiWin.SceneObject.ActiveSelf);
    }

    /// <summary>The leader's sideways positions, frame by frame, while the pilot heads for a cherry off to one side.</summary>
    private static List<float> Steered(HumanLimits? human, int frames = 60, float cameraYaw = float.NaN)
    {
        var (scene, _, _) = Make(human);
        // NaN stands for leaving the camera alone, because 0 is a real yaw that one of the tests
        // passes. It needs IsNaN, since NaN never equals itself.
        if (!float.IsNaN(cameraYaw))
        {
            Transform eye = Camera.Main(scene.Runtime)!.Transform;
            eye.Position = new Vector3(0f, 4f, -6f);
            eye.Rotation = Rotation.Euler(15f, cameraYaw, 0f);
        }
        // The cherry's 1.2 to the side is within the steering limit of 1.5, so the leader can
        // reach it.
        Place(scene, ObjectTags.DoubleCherry, new Vector3(1.2f, 0.5f, 20f));
        var x = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            scene.Step();
            x.Add(scene.Leader.LocalPosition.X);
        }
        return x;
    }

    [Fact]
    public void The_human_pilot_moves_for_a_pickup_a_reaction_time_after_the_built_in_one_does_and_no_faster()
    {
        List<float> builtIn = Steered(null), human = Steered(new HumanLimits(1));

        // The first frame more than a thousandth off the centre counts as the start of the move.
        // FindIndex gives -1 if there is none, which the next assertion rules out before the two
        // are subtracted.
        int builtInMoves = builtIn.FindIndex(x => MathF.Abs(x) > 1e-3f), humanMoves = human.FindIndex(x => MathF.Abs(x) > 1e-3f);
        Assert.True(builtInMoves >= 0 && humanMoves >= 0, "both headed for the cherry");
        Assert.True((humanMoves - builtInMoves) * CrowdScene.FrameTime >= 0.25f - 1e-3f, $"the built-in pilot moved at frame {builtInMoves}, the human one at {humanMoves}");
        // Zipping the list with itself shifted by one pairs each frame with the next. The largest
        // step divided by the frame time is the top speed: a step from 0.10 to 0.15 counts as 0.05
        // per frame.
        float fastest = human.Zip(human.Skip(1), (a, b) => MathF.Abs(b - a)).Max() / CrowdScene.FrameTime;
        Assert.True(fastest <= new HumanLimits(1).SteerSpeed + 1e-2f, $"a hand's pace, not {fastest} units a second");
    }

    [Fact]
    public void The_human_pilot_misses_its_lane_the_same_way_for_the_same_seed()
    {
        List<float> first = Steered(new HumanLimits(7), 90);

        // The lists are compared value by value over 90 frames, so the pilot's errors have to come
        // from the seed alone and not from a clock or a shared random source.
        Assert.Equal(first, Steered(new HumanLimits(7), 90));
        Assert.NotEqual(first, Steered(new HumanLimits(8), 90));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void The_human_pilot_heads_only_for_what_the_camera_shows(float cameraYaw, bool heads)
    {
        // A yaw of 180 turns the camera's back on the cherry. The cherry is at 1.2 with a half
        // width of 0.4, so passing 0.8 means reaching its near edge.
        List<float> x = Steered(new HumanLimits(1), 45, cameraYaw);

        // Beyond the hand's small miss, which moves it a little wherever it aims.
        Assert.Equal(heads, x.Any(p => MathF.Abs(p) > 0.8f));
    }
}
