/*
 * Plays the first start on an empty data folder, turns sharing off with a click on the notice and
 * starts the run, then opens a second game on the same folder. The first game is disposed before
 * the second begins, so the second can know of the choice only through what was stored.
 */
using System.Numerics;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

/// <summary>The first start's notice about shared gameplay data, on the real play screen.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class SharingNoticeTests
{
    private static readonly Vector2 NoticeLine = new(270, 158);

    [Fact]
    public void The_first_start_shows_the_notice_with_the_switch_a_click_turns_sharing_off_the_run_hides_it_and_later_starts_never_show_it()
    {
        using var data = new TempDir();
        using (var game = new HeadlessGame(data.Path, startRun: false))
        {
            SharingNotice notice = game.Runtime.FindObjectOfType<SharingNotice>()!;
            Assert.True(notice.IsShown);
            Assert.Equal($"{SharingNotice.Text} · Share: On", notice.Line);

            game.Click(NoticeLine);
            Assert.EndsWith("Off", notice.Line);
            Assert.False(GameEventSender.Of(game.Runtime).IsSharing);
            // The click on the notice must be used up there and not start the run as well.
            Assert.False(game.Controller.CrowdRealSnake!.pathFollower!.move);

            // A press away from the notice starts the run; ten frames give the notice time to
            // hide.
            game.Runtime.Input.QueuePress(new Vector2(270, 480));
            game.Runtime.Input.QueueRelease(new Vector2(270, 480));
            game.Frames(10);
            Assert.False(notice.IsShown);
        }

        using var next = new HeadlessGame(data.Path, startRun: false);
        Assert.False(next.Runtime.FindObjectOfType<SharingNotice>()!.IsShown);
        Assert.False(GameSettings.Of(next.Runtime)!.ShareGameplayData);
        Assert.False(GameEventSender.Of(next.Runtime).IsSharing);
    }
}
