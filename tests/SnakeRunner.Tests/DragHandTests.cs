/*
 * Checks when the drag hint is visible, by playing a headless game through queued pointer input
 * and looking at the hint after each stretch of frames. Input takes effect only as frames run, so
 * each queued press or move is followed by at least one.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class DragHandTests
{
    /// <summary>
    /// On the first level a hand sweeps over the road, before the first touch and after it, until the
    /// player drags; then it goes for good. On a later level it never shows.
    /// </summary>
    [Fact]
    public void The_first_level_shows_a_sweeping_hand_until_the_first_drag()
    {
        using var game = new HeadlessGame(startRun: false);
        DragHand hint = game.Runtime.FindObjectOfType<DragHand>()!;
        Assert.Equal(1, game.Controller.Level);
        // Collects the hand's position in each of 30 frames; the spread between the extremes shows
        // that it moves.
        var xs = new HashSet<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            game.Frames(1);
            Assert.True(hint.Showing, "no hand before the first touch");
            xs.Add(hint.hand!.Rect.X);
        }
        Assert.True(xs.Max() - xs.Min() > 100f, $"the hand sweeps only {xs.Max() - xs.Min()} pixels");

        game.Click(new Vector2(270, 480));
        game.Frames(10);
        Assert.True(game.Controller.CrowdRealSnake!.pathFollower.move, "the touch did not start the run");
        Assert.True(hint.Showing, "a touch without a drag hid the hand");

        game.Runtime.Input.QueuePress(new Vector2(270, 600));
        game.Frames(1);
        // Moves 10 pixels a frame, from x 270 to 310, so the game sees a drag and not a single
        // jump.
        for (int i = 1; i <= 4; i++)
        {
            game.Runtime.Input.QueueMove(new Vector2(270 + 10 * i, 600));
            game.Frames(1);
        }
        game.Runtime.Input.QueueRelease(new Vector2(310, 600));
        // Leaves the hand 30 frames to disappear before the check.
        game.Frames(30);
        Assert.False(hint.Showing, "the hand stays after a drag");
    }

    [Fact]
    public void A_later_level_shows_no_hand()
    {
        using var game = new HeadlessGame(startRun: false);
        DragHand hint = game.Runtime.FindObjectOfType<DragHand>()!;
        // Changed before the frames run, so the hint has five of them to react to the new level.
        game.Controller.Level = 2;
        game.Frames(5);
        Assert.False(hint.Showing);
    }
}
