using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Authoring button that stores the path of a path creator as the next numbered stored path.</summary>
[DesignerOnly]
public sealed class SavePathVertex : InspectorButton
{
    public PathCreator? pathCreator;
    public int pathIndex;

    /// <summary>The resources folder stored paths go to while authoring; none in the game, where saving only counts.</summary>
    public string? authoringFolder;

    public override void ClickButton() => Save();

    public void Save()
    {
        pathCreator ??= GetComponent<PathCreator>();
        if (pathCreator is null)
        {
            Log.Warning($"SavePathVertex on '{Name}' has no path creator to save.");
            return;
        }
        HandleScriptableFile.CreateMyAsset(pathIndex, pathCreator.bezierPath, authoringFolder);
        pathIndex += 1;
    }
}
