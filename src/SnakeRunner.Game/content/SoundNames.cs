namespace SnakeRunner.Game.Content;

/// <summary>
/// The names of the game's sound effects, as code plays them through <see cref="AudioManager.play"/>;
/// the sound records carry the same names, so the values never change.
/// </summary>
public static class SoundNames
{
    public const string AddStickman = "AddStickman";
    public const string HitWall = "HitWall";
    public const string WallExplode = "WallExplode";
    public const string HitBlock = "HitBlock";
    public const string Diamond = "Diamond";
    public const string Win = "Win";
    public const string Jump = "Jump";
}
