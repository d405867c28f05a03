using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Tests.Crowds;

namespace SnakeRunner.Game.Tests;

public class PilotTests
{
    private static (CrowdScene Scene, LateralMovement Steering, Pilot Pilot) Make()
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
        next.AddComponent(new UiButton()).OnClick.Add(scene.Ui.NextGameLevel);
        var pilot = runtime.CreateObject("Pilot").AddComponent(new Pilot { crowd = scene.Crowd, steering = steering, screens = scene.Ui });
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
        Place(scene, ObjectTags.DoubleCherry, new Vector3(1f, 0.5f, 20f));
        Place(scene, ObjectTags.Block, new Vector3(-1f, 0.5f, 20f));
        scene.Step(3);
        Assert.True(scene.Player.move, "the press started the run");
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
}
