namespace SnakeRunner.Engine;

/// <summary>What a name in a folder is, seen without following a link: a file to be opened for writing must be a plain one.</summary>
public static class PathKind
{
    /// <summary>
    /// Null when nothing is there or it is a regular file; otherwise what it is instead ("a folder",
    /// "a symbolic link", "a FIFO" ...), worded to follow "it is".
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (LinuxStat.Available)
        {
            var status = new byte[LinuxStat.BufferBytes];
            return LinuxStat.Statx(LinuxStat.AtFdCwd, path, LinuxStat.AtSymlinkNoFollow, LinuxStat.TypeAndSize, status) == 0 ? LinuxStat.Kind(status) : null;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return "a symbolic link";
        if (Directory.Exists(path))
            return "a folder";
        return info.Exists && info.Attributes.HasFlag(FileAttributes.Device) ? "a device" : null;
    }
}
