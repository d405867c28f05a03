using System.Collections.Concurrent;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Tests;

public class LeftOverTempTests
{
    /// <summary>
    /// A run stopped between writing a file and renaming it leaves the temporary file behind, named as
    /// the writer names it. The names here are the writers' own, seen as each of the game's five files
    /// is written; put in a data folder as a crash would leave them, they are gone after the next start,
    /// and a file of the player's own that merely ends the same way stays.
    /// </summary>
    [Fact]
    public void The_temporary_files_a_crash_leaves_behind_are_swept_at_the_next_start()
    {
        using var dir = new TempDir();
        string written = Path.Combine(dir.Path, "written");
        string data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(written);
        Directory.CreateDirectory(data);
        string[] temps = TempNamesOfEachWriter(written);

        foreach (string name in temps)
            File.WriteAllText(Path.Combine(data, name), "half a file");
        File.WriteAllText(Path.Combine(data, "notes.tmp"), "the player's own");
        (int exit, _, string error) = ProgramProcess.Run(["--headless", "--offline", "--frames", "5", "--data-dir", data]);

        Assert.True(exit == 0, error);
        Assert.Equal(["notes.tmp"], Directory.GetFiles(data, "*.tmp").Select(Path.GetFileName));
    }

    /// <summary>The temporary file names the game's writers make, one for each of its five files, watched for as they write.</summary>
    private static string[] TempNamesOfEachWriter(string folder)
    {
        var created = new ConcurrentQueue<string>();
        using var watcher = new FileSystemWatcher(folder) { EnableRaisingEvents = true };
        watcher.Created += (_, e) => created.Enqueue(e.Name!);
        Log log = Log.Silent();

        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        prefs.SetInt("level", 2);
        prefs.Save();
        ProtoDataFile.Save(folder + ProtoDataFile.FileName, new OrderedDictionary<string, object> { [ProtoDataConstants.PlayedGames] = 3 });
        new GameEventStorage(folder, log).SaveEvents([new Event.Builder("stored", "").Build()]);
        _ = new InstallationIdProvider(folder, log).GetInstallationId();
        new RejectedEventsFile(folder, log).Add([new Event.Builder("refused", "").Build()]);

        string[] targets = ["prefs.json", "proto_info_storage.data", "event-storage-path-3.dat", "game_event_iid.dat", "event-storage-rejected.dat"];
        string[] temps = [];
        for (int i = 0; i < 100 && temps.Length < targets.Length; i++)
        {
            Thread.Sleep(50);
            temps = [.. targets.Select(t => created.FirstOrDefault(name => name.StartsWith(t + ".", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal))).OfType<string>()];
        }
        Assert.True(temps.Length == targets.Length, "temporary files seen: " + string.Join(", ", created));
        return temps;
    }
}
