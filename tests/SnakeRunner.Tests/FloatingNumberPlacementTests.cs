/*
 * Checks where floating numbers appear by letting the pilot play a level and judging each label in
 * the frame it becomes visible. Wall and cherry positions are recorded once the game has started
 * and before the watched frames, and each new label is matched against them by its text. Misplaced
 * labels are gathered in a list and reported together after the run, so one failure shows several
 * examples.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class FloatingNumberPlacementTests
{
    /// <summary>
    /// The pilot plays a level. Each "−1" that appears stands 2.8 above a wall of the level, risen by
    /// at most a frame; each "+1" appears beside the member that took the cherry, within a stride of a
    /// cherry of the level, not at the head of the crowd nor at the road's start.
    /// </summary>
    [Fact]
    public void Each_number_appears_where_its_wall_or_cherry_was()
    {
        using var game = new HeadlessGame(startRun: false, seed: 1, autoplay: true);
        Runtime runtime = game.Runtime;
        var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
        FloatingNumbers numbers = crowd.floatingNumbers!;
        TextLabel[] labels = [.. numbers.SceneObject.GetComponentsInChildren<TextLabel>()];
        GameUi ui = runtime.FindObjectOfType<GameUi>()!;
        for (int i = 0; i < 300 && !game.Controller.GameStart; i++)
            runtime.Step(1f / 30f);
        // Positions are copied now because a wall or cherry may be gone by the time its number is
        // seen.
        Vector3[] walls = Places(runtime, ObjectTags.WallObstacle);
        Vector3[] cherries = Places(runtime, ObjectTags.DoubleCherry);
        // A label may already have risen for one step when it is first seen: a riseSpeed of 3
        // would allow heights from 2.8 to 2.9, give or take 0.001.
        float rise = numbers.riseSpeed / 30f;
        var visible = new HashSet<TextLabel>();
        var wrong = new List<string>();
        int losses = 0, gains = 0;
        for (int frame = 0; frame < 5000 && !ui.uiWin!.SceneObject.ActiveSelf && !ui.uiLose!.SceneObject.ActiveSelf; frame++)
        {
            runtime.Step(1f / 30f);
            foreach (TextLabel label in labels)
            {
                if (!label.IsVisible)
                {
                    visible.Remove(label);
                    continue;
                }
                // Add returns false for a label that was already showing, so only its first
                // visible frame is judged; removing hidden labels above lets a reused one be
                // judged again.
                if (!visible.Add(label))
                    continue;
                Vector3 at = label.Transform.Position;
                if (label.Text == FloatingNumbers.Lost)
                {
                    losses++;
                    if (!walls.Any(w => Flat(w - at) < 1e-3f && at.Y - w.Y >= 2.8f - 1e-3f && at.Y - w.Y <= 2.8f + rise + 1e-3f))
                        wrong.Add($"frame {frame}: a \"−1\" at {at} is above no wall");
                }
                else if (label.Text == FloatingNumbers.Gained)
                {
                    gains++;
                    // Takes the sideways offset off again to get the member's place: with Right at
                    // (1, 0, 0), a label at X 3.4 gives a member at X 2.
                    Vector3 member = at - crowd.pathFollower.Transform.Right * 1.4f;
                    if (!cherries.Any(c => Flat(c - member) < 1.5f))
                        wrong.Add($"frame {frame}: a \"+1\" at {at} is beside no cherry");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(8)));
        // Without this, a run that showed no numbers would pass with an empty list.
        Assert.True(losses > 0 && gains > 0, $"{losses} wall hits and {gains} cherries shown");
    }

    private static Vector3[] Places(Runtime runtime, string tag)
    {
        var found = new List<SceneObject>();
        runtime.FindObjectsWithTags([tag], found);
        return [.. found.Select(o => o.Transform.Position)];
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
