/*
 * Plays the shipped level from start to finish without a display and checks its layout, its course
 * and its length. The test loads the design, builds a LevelScene and first verifies the joints
 * between paths and the sideways position of the extras. It then alternates Steer and Step until
 * the win or lose screen shows or the frame limit is reached. Steer only moves the leader
 * sideways, so progress along the paths comes from the scene itself. The totals gathered in the
 * loop are judged afterwards.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>The designer's level from content/scene.json, laid out headless and run by a driver that steers like a player.</summary>
public class WholeLevelTests
{
    [Fact]
    public void The_designer_level_lays_out_and_the_steered_crowd_runs_from_the_first_path_to_the_win()
    {
        using ContentFolder repository = ContentFolder.Repository();
        LevelDesign design = LevelDesign.Load(repository.Runtime, GameExtraKinds.Create());
        ImageData noise = repository.Runtime.Resources.LoadImage("NoiseTexture")!;
        var scene = new LevelScene(design, noise, repository.Root, members: 3, before: s => s.Steering.TuneTo(design));
        scene.Build();

        PathsVertexFollowed[] paths = scene.Manager.listPaths;
        // Each path must begin where the one before it ends, within 0.001, or the crowd would jump
        // at the joint.
        for (int i = 1; i < paths.Length; i++)
            Near.Equal(scene.PathOf(i - 1).GetPointAtTime(1f, EndOfPathInstruction.Stop), scene.PathOf(i).GetPoint(0), 1e-3f, $"joint {i}");
        int last = paths.Length - 1;
        Assert.Equal(PathType.finalFlight, paths[last].pathType);
        Assert.True(Laid(scene, last, ExtraType.multiplierX3).Count() >= 3, "the final flight holds several triple walls");
        float reach = scene.Steering.sideLimit;
        for (int i = 0; i < paths.Length; i++)
        {
            // Extras on the final flight may lie twice as far out as the leader can steer: with a
            // sideLimit of 2 they may reach 4 to either side, plus 0.001 for rounding.
            float limit = paths[i].pathType == PathType.finalFlight ? 2f * reach : reach;
            foreach (SceneObject extra in Laid(scene, i, null))
                Assert.InRange(Side(scene.PathOf(i), extra.Transform.Position), -limit - 1e-3f, limit + 1e-3f);
        }

        // The type name is written in full because System.IO also has a Path.
        var visited = new List<SnakeRunner.Game.Paths.Path?>();
        int frames = 0, most = 0;
        scene.Crowd.IsMove(true);
        // The limit of 75 seconds at 30 frames each, 2250 frames, stops a run that neither wins
        // nor loses; the win check below then fails instead of the test hanging.
        while (!scene.UiWin.SceneObject.ActiveSelf && !scene.UiLose.SceneObject.ActiveSelf && frames < 75 * 30)
        {
            // Adds a path only when it differs from the last one noted, so the list can be
            // compared with the level's paths in order, and a skipped or revisited path shows up.
            if (visited.Count == 0 || visited[^1] != scene.Player.pathV)
                visited.Add(scene.Player.pathV);
            Steer(scene);
            scene.Step();
            frames++;
            // Keeps the peak, because the crowd may have shrunk again by the end. The run starts
            // with 3 members.
            most = Math.Max(most, scene.Crowd.crowdMembers.Count);
        }

        Assert.True(scene.UiWin.SceneObject.ActiveSelf, $"won after {frames} frames on path {visited.Count - 1}");
        Assert.Equal(paths.Select(p => (SnakeRunner.Game.Paths.Path?)p.pathVertex), visited);
        Assert.True(most > 10, $"cherries were picked up on the way (at most {most} members)");
        // The first level is short: the shipped curve keeps levels 1 to 5 within 25 to 40 s.
        Assert.InRange(frames * LevelScene.FrameTime, 25f, 40f);
        Assert.True(scene.Game.Score > 0, "diamonds were collected");
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// A null type means any kind. The property pattern drops null entries as well as destroyed
    /// ones, so picked-up extras are left out.
    /// </summary>
    private static IEnumerable<SceneObject> Laid(LevelScene scene, int path, ExtraType? type) => scene.Extras.pathExtra
        .Where(l => l.pathV == scene.Entry(path).pathVertex && (type is null || l.typeExtra == type))
        .SelectMany(l => l.extraCreated)
        .Where(o => o is { IsDestroyed: false })
        .Select(o => o!);

    /// <summary>How far right of the path a point lies, measured across the road where it is closest.</summary>
    private static float Side(VertexPath path, Vector3 p)
    {
        float t = path.GetClosestTimeOnPath(p);
        // The quarter turn about the path's own Z axis makes X point across the road, so the dot
        // product is positive on the right and negative on the left.
        Quaternion upright = path.GetRotation(t, EndOfPathInstruction.Stop) * Rotation.Euler(0f, 0f, 90f);
        return Vector3.Dot(p - path.GetPointAtTime(t, EndOfPathInstruction.Stop), upright.Rotate(Vector3.UnitX));
    }

    /// <summary>
    /// Drags the leader like a player would, never beyond the steering limit: around the number walls
    /// ahead, through the weakest wall of a triple group, otherwise onto the next cherry or diamond.
    /// </summary>
    private static void Steer(LevelScene scene)
    {
        Transform follower = scene.Player.Transform;
        Vector3 at = follower.Position;
        float? target = null, wall = null;
        float nearest = float.MaxValue;
        int weakest = int.MaxValue;
        foreach (PathAddExtra line in scene.Extras.pathExtra.Where(l => l.pathV == scene.Player.pathV))
        {
            foreach (SceneObject extra in line.extraCreated.Where(o => o is { IsDestroyed: false }).Select(o => o!))
            {
                Vector3 offset = extra.Transform.Position - at;
                float ahead = Vector3.Dot(offset, follower.Forward);
                // Leaves out extras already passed or about to be, and those too far off to matter
                // yet.
                if (ahead < 0.5f || ahead > 25f)
                    continue;
                float side = Vector3.Dot(offset, follower.Right);
                if (line.typeExtra == ExtraType.multiplierX && ahead < 12f)
                    wall = side;
                else if (line.typeExtra == ExtraType.multiplierX3 && ahead < 15f)
                {
                    // Where runs lazily and reads weakest afresh for each wall, so each is
                    // compared with the lowest so far: of 5, 3 and 4 it takes 5, then 3, and skips
                    // 4. Collecting the walls into a list first would let 4 win.
                    foreach (WallObstacle w in extra.GetComponentsInChildren<WallObstacle>().Where(w => w.num < weakest))
                    {
                        weakest = w.num;
                        target = Vector3.Dot(w.Transform.Position - at, follower.Right);
                    }
                }
                else if (line.typeExtra is ExtraType.doubleCherry or ExtraType.diamond && weakest == int.MaxValue && ahead < nearest)
                {
                    nearest = ahead;
                    target = side;
                }
            }
        }
        // A single wall outranks pickups but not a triple group. The target lies 2.5 from the
        // wall, on the side towards the follower's line: a wall at 1 gives -1.5, one at -1 gives
        // 1.5.
        if (wall is { } w0 && weakest == int.MaxValue)
            target = w0 >= 0f ? w0 - 2.5f : w0 + 2.5f;
        if (target is not { } goal)
            return;
        float limit = scene.Steering.sideLimit;
        Vector3 leader = scene.Leader.LocalPosition;
        // Moves at most 0.4 per frame, then applies the limit: from 1.0 towards 3.0 gives 1.4, or
        // 1.2 if the limit is 1.2.
        float x = Math.Clamp(leader.X + Math.Clamp(goal - leader.X, -0.4f, 0.4f), -limit, limit);
        scene.Leader.LocalPosition = new Vector3(x, leader.Y, leader.Z);
    }
}
