/*
 * Starts two headless games together on a data folder where something already stands in the way of
 * the lock file, and checks that neither plays. The theory builds the obstacle its case names,
 * records the folder's file names, runs both games to their end and then compares exit codes,
 * error lines and file names. The immutable flag is taken off again in the finally block, because
 * the temporary folder is disposed only after it.
 */
using SnakeRunner.Cli;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// Real games on a folder whose lock file cannot be held: whatever is in its place, two games started
/// together never both play; each refused one says why in one line, with the exit code of a folder in use.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderLockProcessTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public const string Folder = "a folder";
    public const string DanglingLink = "a dangling link";
    public const string Immutable = "an immutable file";
    public const string ForeignReadOnly = "another user's read-only file";

    [Theory]
    [InlineData(Folder)]
    [InlineData(DanglingLink)]
    [InlineData(Immutable)]
    [InlineData(ForeignReadOnly)]
    public void Two_games_on_a_folder_whose_lock_cannot_be_held_are_both_refused_in_one_line(string kind)
    {
        using var data = new TempDir();
        string lockPath = data.File(Engine.DataFolderLock.FileName);
        // Stays empty unless the test runs as root; then it holds the command both games are
        // started under.
        string[] launcher = [];
        bool immutable = false;
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(lockPath);
                break;
            case DanglingLink:
                // Nothing creates the target, so the link points nowhere; the last assertion
                // checks that no game made a file through it.
                File.CreateSymbolicLink(lockPath, data.File("gone/elsewhere.lock"));
                break;
            case Immutable:
                File.WriteAllText(lockPath, "");
                immutable = Chattr("+i", lockPath);
                Assert.True(immutable, "chattr +i failed: the immutable flag is needed (e2fsprogs on ext4)");
                break;
            case ForeignReadOnly:
                File.WriteAllText(lockPath, "");
                File.SetUnixFileMode(lockPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                // Root opens any file for writing, so the games run as nobody, to whom the file is someone else's.
                if (Environment.UserName == "root")
                {
                    // 0x1FF is octal 777: everyone may write in the folder, so for the games' user
                    // only the lock file itself stands in the way.
                    File.SetUnixFileMode(data.Path, (UnixFileMode)0x1FF);
                    launcher = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + data.Path];
                }
                break;
        }
        // Taken after the obstacle is in place, so the later comparison shows names the games
        // added or removed.
        string[] before = data.FileNames();
        try
        {
            string[] game = ["--headless", "--autoplay", "--offline", "--frames", "600", "--seed", "3", "--data-dir", data.Path];
            using GameProcess a = GameProcess.StartUnder(launcher, game);
            using GameProcess b = GameProcess.StartUnder(launcher, game);
            // Both games must have ended before the folder is compared; each wait has its own full
            // minute.
            int[] exits = [a.WaitForExit(Patience), b.WaitForExit(Patience)];

            foreach (GameProcess refused in new[] { a, b })
            {
                string line = Assert.Single(refused.ErrorLines);
                Assert.Contains($"cannot be kept for this game alone (the lock file '{lockPath}' cannot be held", line);
                Assert.DoesNotContain("   at ", string.Join('\n', refused.Lines));
                output.WriteLine(line);
            }
            Assert.Equal([GameLauncher.DataFolderInUseExitCode, GameLauncher.DataFolderInUseExitCode], exits);
            Assert.Equal(before, data.FileNames());
            Assert.False(File.Exists(data.File("gone/elsewhere.lock")), "the link was followed");
        }
        finally
        {
            // An immutable file cannot be deleted even by root, so the flag must go before the
            // folder is disposed.
            if (immutable)
                Chattr("-i", lockPath);
        }
    }

    private static bool Chattr(string flag, string path) => ServerProcess.Run("chattr", [flag, path]).Exit == 0;
}
