using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// The game's pickup and obstacle kinds, in the order the layout lays them on a path. A new kind is
/// one entry here plus its template in the content.
/// </summary>
public static class GameExtraKinds
{
    // The head, enlarged, is about 0.5 across its middle: what hurts is given a little margin beyond
    // a touch, what is picked up a little less than one.
    private const float CherryReach = 0.9f;
    private const float DiamondReach = 0.8f;
    private const float WallReach = 2.2f;
    private const float BlockReach = 1.7f;

    /// <summary>
    /// The kinds with the templates of <paramref name="content"/>; without content, the kinds alone,
    /// which is all the level check, a crowd or the pilot reads.
    /// </summary>
    public static ExtraKinds Create(GameContent? content = null)
    {
        var wall = new ExtraKind
        {
            Type = ExtraType.multiplierX,
            Tag = ObjectTags.WallObstacle,
            Template = content?.Wall,
            Laid = [new(PathType.runner, d => d.densiteDObstacleX, d => d.modeSeriaDObstacleX)],
            Setup = ExtraSetup.NumberedWall,
            Effect = ExtraEffect.CostsMembers,
            Sound = SoundNames.HitWall,
            PilotWeight = -1.5f,
            PilotReach = WallReach,
            PilotDepth = 0.75f,
            HalfWidth = WallTemplate.Size.X * 0.5f,
            HalfLength = WallTemplate.Size.Z * 0.5f,
        };
        return new ExtraKinds(
            new ExtraKind
            {
                Type = ExtraType.doubleCherry,
                Tag = ObjectTags.DoubleCherry,
                Template = content?.DoubleCherry,
                // Cherries hang on the tops of the bounce arcs the player runs along.
                Laid = [new(PathType.runner, d => d.densiteDoubleCherry, d => d.modeSeriaDoubleCherry, ExtraCounter.Obstacles, OnBounceTops: true)],
                Effect = ExtraEffect.Grow,
                Amount = 1,
                Sound = SoundNames.AddStickman,
                Theme = ExtraTheme.Cherry,
                PilotWeight = 3f,
                PilotReach = CherryReach,
                HalfWidth = CherryTemplate.Radius,
                HalfLength = CherryTemplate.Radius,
            },
            wall,
            // The groups' walls are walls: the crowd and the pilot meet them as such.
            wall with
            {
                Type = ExtraType.multiplierX3,
                Template = content?.WallGroup,
                Laid = [new(PathType.finalFlight, d => d.densiteDObstacleX3, d => d.modeSeriaDObstacleX3)],
                Setup = ExtraSetup.NumberedWallGroup,
            },
            new ExtraKind
            {
                Type = ExtraType.diamond,
                Tag = ObjectTags.Diamond,
                Template = content?.Diamond,
                // Only the flights' diamonds make up the bonus total the level start reports.
                Laid =
                [
                    new(PathType.runner, d => d.densiteDiamond, d => d.modeSeriaDiamond),
                    new(PathType.flight, d => d.densiteDiamondJump, d => d.modeSeriaDiamond, ExtraCounter.Bonus),
                ],
                Effect = ExtraEffect.Score,
                Amount = 1,
                Sound = SoundNames.Diamond,
                Theme = ExtraTheme.Diamond,
                PilotWeight = 1f,
                PilotReach = DiamondReach,
                HalfWidth = DiamondTemplate.Radius,
                HalfLength = DiamondTemplate.Radius,
            },
            // The runner roads strew the blocks themselves (see LevelDesign.BlockScatter), so no line lays them.
            new ExtraKind
            {
                Tag = ObjectTags.Block,
                Laid = [new(PathType.runner, d => d.blockDensity, Spread: null)],
                Effect = ExtraEffect.Collapse,
                Sound = SoundNames.HitBlock,
                PilotWeight = -1000f,
                PilotReach = BlockReach,
                PilotDepth = 1.45f,
                HalfWidth = BlockTemplate.Size * 0.5f,
                HalfLength = BlockTemplate.Size * 0.5f,
            });
    }
}
