using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Crowds;
using static SnakeRunner.Game.Tests.Scenes.LevelScene;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>
/// The table of kinds is all the layout and the crowd's head go by: each of the game's kinds, and a
/// gem worth two diamonds that is only laid on the final flight, added as one entry with its template.
/// </summary>
public class ExtraKindsTests
{
    private static readonly ExtraKind Gem = LevelTemplates.Kinds.Of(ExtraType.diamond)! with
    {
        Tag = "Gem",
        Template = new Prefab("Gem", root =>
        {
            root.Tag = "Gem";
            root.AddComponent(new SphereCollider { Radius = 0.8f, Center = new Vector3(0f, 0.5f, 0f) });
        }),
        Amount = 2,
        Laid = [new(PathType.finalFlight, d => d.densiteDiamond, d => d.modeSeriaDiamond)],
    };

    private static ExtraKind Kind(string name) => name switch
    {
        "gem" => Gem,
        "block" => LevelTemplates.Kinds.OfTag(ObjectTags.Block)!,
        _ => LevelTemplates.Kinds.Of(Enum.Parse<ExtraType>(name))!,
    };

    /// <summary>
    /// Four paths of about 100 with paddings of 5 leave 90 of room each, so every count is
    /// ceil(90 × density ÷ 100) with no rounding near a whole number. The counters take what each
    /// laying names: cherries the obstacle total, the flight's diamonds the bonus, and the groups
    /// set the top multiplier to twice their count.
    /// </summary>
    [Theory]
    [InlineData("doubleCherry", new[] { 6, 0, 6, 0 }, 12, 0, 0)]
    [InlineData("multiplierX", new[] { 2, 0, 2, 0 }, 0, 0, 0)]
    [InlineData("multiplierX3", new[] { 0, 0, 0, 4 }, 0, 0, 8)]
    [InlineData("diamond", new[] { 2, 5, 2, 0 }, 0, 5, 0)]
    [InlineData("block", new[] { 0, 0, 0, 0 }, 0, 0, 0)]
    [InlineData("gem", new[] { 0, 0, 0, 2 }, 0, 0, 0)]
    public void A_kind_alone_in_the_table_is_laid_on_its_kinds_of_path_at_its_density_and_counted_as_its_layings_say(string name, int[] perPath, int obstacles, int bonus, int topMultiplier)
    {
        ExtraKind kind = Kind(name);
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 100f), Path(PathType.flight, 100f), Path(PathType.runner, 100f), Path(PathType.finalFlight, 100f) };
            m.paddingStart = m.paddingIntermediateStart = m.paddingIntermediateEnd = m.paddingEnd = 5f;
            m.densiteDoubleCherry = 6f;
            m.densiteDObstacleX = 1.5f;
            m.densiteDObstacleX3 = 4f;
            m.densiteDiamond = 2f;
            m.densiteDiamondJump = 5f;
        }, before: s => s.Extras.kinds = new ExtraKinds(kind));
        scene.Build();

        int[] laid = Enumerable.Range(0, 4)
            .Select(i => scene.Extras.pathExtra.Where(l => l.pathV == scene.Entry(i).pathVertex).Sum(l => l.extraCreated.Count))
            .ToArray();
        Assert.Equal(perPath, laid);
        Assert.All(scene.Extras.pathExtra.SelectMany(l => l.extraCreated), o =>
            Assert.Contains(o!.GetComponentsInChildren<Collider>(true), c => c.SceneObject.Tag == kind.Tag));
        Assert.Equal((obstacles, bonus, topMultiplier), (scene.Manager._maxObstacle, scene.Manager._maxBonus, LevelFlow.Multiplier(scene.Manager._rowsOnFinalFlight)));
    }

    /// <summary>
    /// Two members run into one of the kind, cloned from its template (the blocks, strewn by the road,
    /// have none here: a tagged box stands in): a pickup adds its amount in members, a wall of 5 uses
    /// both up and so wins, a block collapses the crowd and loses, a diamond scores its amount; each
    /// plays its kind's sound first.
    /// </summary>
    [Theory]
    [InlineData("doubleCherry", 3, 0, false, false)]
    [InlineData("multiplierX", 0, 0, true, false)]
    [InlineData("multiplierX3", 0, 0, true, false)]
    [InlineData("diamond", 2, 1, false, false)]
    [InlineData("block", 0, 0, false, true)]
    [InlineData("gem", 2, 2, false, false)]
    public void The_head_meets_each_kind_with_its_effect_amount_and_sound(string name, int members, int score, bool won, bool lost)
    {
        ExtraKind kind = Kind(name);
        var scene = new CrowdScene(members: 2, speed: 10f, spacing: 1f);
        scene.Crowd.kinds = new ExtraKinds([.. LevelTemplates.Kinds.All, Gem]);
        scene.Game.Score = 0;
        scene.Game.GameStart = true;
        if (kind.Template is { } template)
        {
            scene.Runtime.Instantiate(template, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        }
        else
        {
            SceneObject box = scene.Runtime.CreateObject(name);
            box.Tag = kind.Tag;
            box.Transform.Position = new Vector3(0f, 0.5f, 20f);
            box.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.5f) });
        }
        scene.Run();
        scene.Step(150);

        Assert.Equal(kind.Sound, scene.Played.First());
        Assert.Equal((members, score, won, lost), (scene.Members.Count, scene.Game.Score, scene.UiWin.SceneObject.ActiveSelf, scene.UiLose.SceneObject.ActiveSelf));
    }
}
