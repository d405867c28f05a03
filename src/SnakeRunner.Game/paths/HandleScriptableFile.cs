using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Loads the stored paths of the resource folder "PathEx", and writes them while authoring.</summary>
[DesignerOnly]
public sealed class HandleScriptableFile : Behaviour
{
    public const string Folder = "PathEx";

    /// <summary>The stored path "PathEx/path{index}", or none when it is missing or unreadable.</summary>
    public static VertexPathSerialisable? GetMyAssets(Runtime runtime, int index)
    {
        string name = AssetName(index);
        string? text = runtime.Resources.LoadText(name);
        return text is null ? null : VertexPathSerialisable.FromJson(name, text, runtime.Log);
    }

    /// <summary>The stored path split into a vertex path placed by <paramref name="transform"/>; none, with a log line, when it is missing.</summary>
    public static VertexPath? GetVertexPathMyAssets(Runtime runtime, int index, Transform transform)
    {
        VertexPathSerialisable? asset = GetMyAssets(runtime, index);
        if (asset is null)
        {
            runtime.Log.Error($"No stored path {AssetName(index)}.");
            return null;
        }
        return Split(asset.bezierPath, transform);
    }

    /// <summary>Every readable stored path of the folder, in the resource store's order.</summary>
    public static VertexPathSerialisable[] GetVertexPathsMyAssets(Runtime runtime)
    {
        var result = new List<VertexPathSerialisable>();
        foreach ((string name, string text) in runtime.Resources.LoadAllText(Folder))
        {
            if (VertexPathSerialisable.FromJson(Folder + "/" + name, text, runtime.Log) is { } asset)
                result.Add(asset);
        }
        return result.ToArray();
    }

    public static VertexPath Split(BezierPath bezierPath, Transform transform) =>
        new(bezierPath, transform, VertexPathSerialisable.MAX_AngleError, VertexPathSerialisable.MIN_VertexDst);

    /// <summary>Stores a path as "PathEx/path{index}" under an authoring resources folder; without one (in the game) nothing is written.</summary>
    public static void CreateMyAsset(int index, BezierPath bezierPath, string? authoringFolder) =>
        CreateMyAsset(AssetName(index), bezierPath, authoringFolder);

    public static void CreateMyAsset(string path, BezierPath bezierPath, string? authoringFolder)
    {
        if (authoringFolder is null)
            return;
        var asset = new VertexPathSerialisable(path, bezierPath);
        AtomicFile.WriteAllText(System.IO.Path.Combine(authoringFolder, path + ".json"), asset.ToJson());
    }

    private static string AssetName(int index) => Folder + "/path" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
