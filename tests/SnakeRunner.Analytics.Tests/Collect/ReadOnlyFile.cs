using System.Diagnostics;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>A file made immutable with chattr +i for the length of a test, so that even root cannot write it; made writable again on dispose.</summary>
internal sealed class ReadOnlyFile : IDisposable
{
    private readonly string _path;

    public ReadOnlyFile(string path)
    {
        _path = path;
        IsReadOnly = Chattr("+i");
    }

    /// <summary>False where chattr or the flag is not available (no e2fsprogs, a file system without it, not root).</summary>
    public bool IsReadOnly { get; }

    public void Dispose()
    {
        if (IsReadOnly)
            Chattr("-i");
    }

    private bool Chattr(string flag)
    {
        try
        {
            using Process chattr = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
