using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// The level path manager, with what the crowd reads of it: the entry of the player's current path.
/// The level-layout issue fills in the rest (building, chaining and switching paths, rebuilding levels).
/// </summary>
public class PathsVertexManager : Behaviour
{
    public PathsVertexFollowed[] listPaths = Array.Empty<PathsVertexFollowed>();
    protected int _playerPathIndex;

    /// <summary>A copy of the player's current entry; a level without entries counts as one runner path.</summary>
    public PathsVertexFollowed playerPathsVertexFollowed =>
        _playerPathIndex >= 0 && _playerPathIndex < listPaths.Length ? listPaths[_playerPathIndex] : default;

    /// <summary>Lays out a new level; the level-layout issue fills it in.</summary>
    public virtual void Relead()
    {
    }
}
