namespace SnakeRunner.Engine;

/// <summary>The data folder's lock cannot be taken for a reason other than another game holding it.</summary>
public sealed class DataFolderLockException(string path, string problem) : IOException($"the lock file '{path}' cannot be held: {problem}")
{
    public string FilePath { get; } = path;
}
