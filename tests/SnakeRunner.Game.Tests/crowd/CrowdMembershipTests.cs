/*
 * Checks who belongs to the crowd and in what order: removal, reuse of members who left,
 * rebuilding between levels, colours, the final rings and the animation wave. The tests call
 * CrowdRealSnake directly through CrowdScene instead of running into obstacles, then step the
 * scene and compare ranks, colliders, positions and materials. Members[0] is the head, and ranks
 * count from 1 in list order. Members who leave stay switched off under the crowd, so a search for
 * active members and one that includes inactive ones give different counts. A rebuild calls
 * ResetStickman first and Init after it.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Crowds;

public class CrowdMembershipTests
{
    /// <summary>Removing the head hands the collider and the enlarging clip to the next member; removing one from the middle leaves the head as it is.</summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 4)]
    public void After_a_removal_the_ranks_close_up_and_only_the_head_has_a_collider(int count, int removedRank)
    {
        var scene = new CrowdScene(members: count);
        scene.Step(20);
        StickmanRealSnake oldHead = scene.Members[0];
        StickmanRealSnake? next = count > 1 ? scene.Members[1] : null;

        // Ranks start at 1 and the list at 0, hence the subtraction. The second argument asks for
        // the lose check, which is left out here.
        scene.Crowd.RemoveStickman(scene.Members[removedRank - 1], false);
        scene.Step();

        Assert.Equal(Enumerable.Range(1, count - 1), scene.Members.Select(m => m.rank));
        // One true followed by count - 2 false values, so a row needs at least two members; Repeat
        // throws on a negative count.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, count - 2)), scene.Members.Select(m => m._collider!.Enabled));
        Assert.Equal((count - 1).ToString(), scene.CountLabel.Text);
        // The search passes over inactive objects, so it must find one fewer than before: the
        // removed member is no longer active under the crowd.
        Assert.Equal(count, scene.Crowd.GetComponentsInChildren<StickmanRealSnake>().Length + 1);
        if (removedRank == 1)
        {
            Assert.Same(next, scene.Members[0]);
            Assert.True(next!._animation!.IsPlayingClip(AnimationNames.BigStickman), "the new head is shown enlarged");
        }
        else
        {
            Assert.Same(oldHead, scene.Members[0]);
        }
    }

    /// <summary>
    /// Members who leave are kept switched off and the next pickup wakes one of them: it must come back
    /// like a fresh member, not as the hit, enlarged, collapsing head it was, and nothing is built for it.
    /// </summary>
    [Fact]
    public void A_member_who_left_comes_back_on_a_pickup_as_a_fresh_member_and_nothing_is_built()
    {
        var scene = new CrowdScene(members: 2, speed: 10f, spacing: 1f);
        scene.Run();
        scene.Step(10);
        StickmanRealSnake head = scene.Members[0];
        Material ownColour = head.rendera!.Material!;
        head.animator!.SetTrigger(AnimationNames.Jump);
        // Together with the jump trigger and the enlarged head, this leaves as much old state as
        // possible on the member about to be reused, so anything not cleared shows up later.
        head.willRagdolled = true;
        scene.Crowd.RemoveStickman(head, false);
        scene.StepUntil(() => scene.Player.move);
        Assert.False(head.SceneObject.ActiveSelf, "a member who left is switched off, not destroyed");
        Assert.False(head.IsDestroyed);

        scene.Crowd.colorPick = MaterialColors.red;
        // Read just before the pickup, so that any object made for the new member would raise the
        // count.
        int made = scene.Runtime.ObjectsMade;
        scene.Crowd.AddStickman();
        scene.Step();

        Assert.Equal(made, scene.Runtime.ObjectsMade);
        // The former head returns at the end of the line; the member who took over stays in front.
        Assert.Same(head, scene.Members[1]);
        Assert.True(head.SceneObject.ActiveSelf);
        Assert.Equal(2, head.rank);
        Assert.False(head.willRagdolled);
        Assert.False(head._collider!.Enabled, "only the head has its collider on");
        Assert.False(head._animation!.IsPlaying, "the enlarging clip of its time as head is over");
        Assert.False(head.animator.IsTriggerSet(AnimationNames.Jump), "no trigger from its earlier stay lingers");
        Assert.True(head.animator.GetBool(AnimationNames.Run), "it joins a running crowd running");
        // Same instance, new name: the member's own material is repainted in the colour picked for
        // the crowd, not swapped for another.
        Assert.Same(ownColour, head.rendera.Material);
        Assert.Equal("red", head.rendera.Material!.Name);
        Assert.Equal("2", scene.CountLabel.Text);
    }

    /// <summary>However many members a level gathered, the next level starts with the same reserve of kept ones.</summary>
    [Fact]
    public void Each_level_starts_with_the_same_number_of_kept_members()
    {
        var scene = new CrowdScene(members: 1);
        int KeptMembers() => scene.Crowd.GetComponentsInChildren<StickmanRealSnake>(includeInactive: true).Length;
        int atStart = KeptMembers();
        // The starting members are taken from the reserve.
        Assert.Equal(scene.Crowd.spareStickmanCount, atStart);

        // One member of the reserve is already in use, so these additions outrun it by eleven, and
        // the level ends with more members than it began with.
        for (int i = 0; i < scene.Crowd.spareStickmanCount + 10; i++)
            scene.Crowd.AddStickman();
        scene.Step();
        scene.Crowd.ResetStickman();
        scene.Crowd.Init();
        scene.Step();

        Assert.Single(scene.Members);
        // Counts inactive members too, so the extra ones must really be gone and not merely
        // switched off.
        Assert.Equal(atStart, KeptMembers());
    }

    [Fact]
    public void Removing_the_last_member_loses_only_with_the_lose_check()
    {
        var atWall = new CrowdScene(members: 1);
        atWall.Crowd.RemoveStickman(atWall.Members[0], false);
        atWall.Step();
        Assert.False(atWall.UiLose.SceneObject.ActiveSelf);

        // A second scene keeps the two cases apart, since the same removal differs only in its
        // last argument.
        var hit = new CrowdScene(members: 1);
        hit.Crowd.RemoveStickman(hit.Members[0], true);
        hit.Step();
        Assert.True(hit.UiLose.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Ring j around the head holds 6j places at angles k·π/(3j); the members take them in order,
    /// inner ring first. With 20 members the third ring is begun: 6 + 12 + 2 places.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(20, 3)]
    public void On_arrival_the_members_gather_in_rings_around_the_head_and_dance(int count, int rings)
    {
        const float radius = 1.5f;
        var scene = new CrowdScene(members: count, speed: 10f, spacing: 1f);
        scene.Crowd.flockRadius = radius;
        scene.Run();
        scene.Step(30);

        scene.Crowd.ArrivalPose();
        scene.Step(90);

        Assert.True(scene.Player.move, "the hold phase keeps the rings around the moving head");
        Vector3 centre = scene.Members[0].Transform.Position;
        Assert.Equal(scene.Leader.Position, centre);
        var expected = new List<Vector3>();
        // Builds the places independently of the crowd's code. For ring 2, k = 3 gives the angle
        // π/2 and so the offset (0, 0, 3). The list runs to count places, one more than the
        // followers need, since the head stands in the centre.
        for (int j = 1; expected.Count < count; j++)
        {
            for (int k = 0; k < 6 * j && expected.Count < count; k++)
            {
                float a = k * MathF.PI / (3f * j);
                expected.Add(centre + new Vector3(radius * j * MathF.Cos(a), 0f, radius * j * MathF.Sin(a)));
            }
        }
        // Member m takes place m - 1, because Members[0] is the head and has no place in a ring.
        for (int m = 1; m < count; m++)
            Assert.True(Vector3.Distance(expected[m - 1], scene.Members[m].Transform.Position) < 1e-3f, $"member {m} at {scene.Members[m].Transform.Position}, expected {expected[m - 1]}");
        scene.Crowd.SetFlockPositions(out List<Vector3> places);
        Assert.Equal(count, places.Count);
        for (int i = 0; i < count; i++)
            Assert.Equal(expected[i], places[i], new VectorTolerance(1e-3f));
        // The spare last place counts as well: with 7 members, six followers fill ring 1, yet the
        // seventh place opens ring 2 and the largest distance is 2 × 1.5 = 3.
        Assert.Equal(rings * radius, places.Max(p => Vector3.Distance(p, centre)), 1e-3f);
        Assert.All(scene.Members, m => Assert.True(m.animator!.IsTriggerSet(AnimationNames.Dance)));

        scene.Crowd.IsMove(false);
        scene.Step(2);
        Vector3 held = scene.Members[1].Transform.Position;
        scene.Crowd.IsMove(true);
        scene.Step(5);
        // Compared without tolerance: switching movement back on must not shift a follower at all.
        Assert.Equal(held, scene.Members[1].Transform.Position);
    }

    [Fact]
    public void Members_wear_variants_of_the_level_colour_group_and_a_misnamed_group_counts_as_blue()
    {
        var scene = new CrowdScene(members: 12);
        Assert.All(scene.Members, m => Assert.StartsWith("green", m.rendera!.Material!.Name));
        Assert.Equal(2, scene.Members.Select(m => m.rendera!.Material!.Name).Distinct().Count());
        // Twelve members share two material names but hold twelve separate materials, so
        // repainting one leaves the others alone.
        Assert.Equal(12, scene.Members.Select(m => m.rendera!.Material).Distinct().Count());

        Assert.Equal(MaterialColors.blue, new CrowdRealSnake.Mat { name = "Gren" }.matColor);
        scene.Crowd.colorPick = MaterialColors.blue;
        // The scene has no blue group to choose from, so the pick yields null and a log line
        // instead of an exception.
        Assert.Null(scene.Crowd.PickColor());
        Assert.True(scene.LogLines.Contains("no material for colour group blue"));
    }

    [Fact]
    public void A_rebuilt_level_gets_a_fresh_crowd_on_a_fresh_trail_in_one_of_the_three_colours()
    {
        var scene = new CrowdScene(members: 3, speed: 10f, spacing: 1f);
        scene.Run();
        scene.Step(40);
        // Moves the leader sideways first, so the zero checked after the reset cannot be there by
        // chance.
        scene.Leader.LocalPosition = new Vector3(1f, 0f, 0f);
        scene.Crowd.ResetStickman();
        scene.Step();

        Assert.Empty(scene.Members);
        Assert.Equal(Vector3.Zero, scene.Leader.LocalPosition);
        Assert.Empty(scene.Crowd.GetComponentsInChildren<StickmanRealSnake>());
        // Every rebuild draws one of the three groups afresh: over enough rebuilds each one comes up.
        var drawn = new HashSet<MaterialColors> { scene.Crowd.colorPick };
        for (int i = 0; i < 60; i++)
        {
            scene.Crowd.ResetStickman();
            drawn.Add(scene.Crowd.colorPick);
        }
        // Order sorts by the enum's numeric values, so the expected list is written in that order,
        // not in the order drawn.
        Assert.Equal(new[] { MaterialColors.red, MaterialColors.blue, MaterialColors.green }, drawn.Order());

        // Set after the rebuilds because each of them draws a new colour, and before Init, which
        // dresses the members.
        scene.Crowd.colorPick = MaterialColors.red;
        scene.Player.distanceTravelled = 5f;
        scene.Player.follow(5f, false);
        scene.Crowd.Init();
        // The trail holds a single point, so there is no history to follow and the members line up
        // straight behind it: z = 5, 4 and 3.
        Assert.Single(scene.Crowd.pathPoints);
        for (int i = 0; i < 3; i++)
            Assert.Equal(new Vector3(0f, 0f, 5f - i), scene.Members[i].Transform.Position, new VectorTolerance(1e-4f));
        Assert.All(scene.Members, m => Assert.Equal("red", m.rendera!.Material!.Name));
    }

    [Fact]
    public void The_run_ripples_down_the_snake_at_its_pace_and_skips_members_that_collapse()
    {
        var scene = new CrowdScene(members: 4, speed: 10f, spacing: 1f);
        scene.Crowd.ChangeAnimation(AnimationNames.Run, true, true, true);
        Assert.True(scene.Members[0].animator!.GetBool(AnimationNames.Run), "the head switches at once");
        // Zero means not switched yet, so only the first frame is kept for a member. One that
        // never switches stays at zero and falls outside the range checked below.
        var switchedAt = new int[4];
        for (int frame = 1; frame <= 20; frame++)
        {
            scene.Step();
            for (int i = 0; i < 4; i++)
            {
                if (i > 0 && switchedAt[i] == 0 && scene.Members[i].animator!.GetBool(AnimationNames.Run))
                    switchedAt[i] = frame;
            }
        }
        // Each next member switches one spacing later: a tenth of a second, three frames, at 10 units a second.
        for (int i = 1; i < 4; i++)
            Assert.InRange(switchedAt[i] - switchedAt[i - 1], 3, 4);

        // The mark goes on all four, head included, before the jump is sent, so none of them may
        // receive the trigger.
        foreach (StickmanRealSnake m in scene.Members)
            m.willRagdolled = true;
        scene.Crowd.ChangeAnimation(AnimationNames.Jump, false, true, false);
        scene.Step(6);
        Assert.All(scene.Members, m => Assert.False(m.animator!.IsTriggerSet(AnimationNames.Jump)));
    }
}
