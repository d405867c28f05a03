using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Collect;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>The sharing switch and "Delete my data" with the real game and the real collector as processes of their own.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class PlayerConsentProcessTests
{
    private static string InstallationOf(string data) => new InstallationIdProvider(data, Log.Silent()).GetInstallationId();

    private static ProgramProcess Play(string data, CollectorProcess collector, int levels) =>
        ProgramProcess.Game("--headless", "--autoplay", "--levels", $"{levels}", "--seed", "3", "--data-dir", data, "--telemetry-endpoint", collector.Endpoint().ToString());

    /// <summary>
    /// A game whose player turned sharing off plays its levels to the end and sends nothing, not even
    /// the start events, and the events an earlier run left on disk are gone.
    /// </summary>
    [Fact]
    public void With_sharing_off_the_game_plays_on_sends_nothing_and_drops_what_was_stored()
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        string data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"), Log.Silent());
        prefs.SetInt(GameSettings.TelemetryKey, 0);
        prefs.Save();
        new GameEventStorage(data, Log.Silent()).SaveEvents([new Event.Builder("earlier", "stored").Put("installation_id", "i").Build()]);

        using ProgramProcess game = Play(data, collector, levels: 2);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(3)));

        Assert.Contains(game.Lines, l => l.StartsWith("levels: 2 ", StringComparison.Ordinal));
        Assert.Empty(collector.Lines);
        Assert.Empty(new GameEventStorage(data, Log.Silent()).GetSavedEvents());
    }

    /// <summary>
    /// A player's events reach the collector; "Delete my data" chosen on the settings screen while
    /// offline waits on disk; the next start asks the collector, which deletes exactly that
    /// installation's events from the store and the batch file and prints their number, never the id; the game goes on under a new id.
    /// </summary>
    [Fact]
    public void Delete_my_data_reaches_the_collector_at_the_next_start_and_leaves_only_the_new_ids_events()
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        string data = Path.Combine(dir.Path, "data");
        using (ProgramProcess first = Play(data, collector, levels: 1))
            Assert.Equal(0, first.WaitForExit(TimeSpan.FromMinutes(3)));
        string old = InstallationOf(data);
        long kept = StoreCount.Events(collector.Store, old);
        Assert.True(kept > 0, "the first run's events did not arrive");

        var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = data, Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        runtime.Step(1f / 30f);
        SettingsScreen screen = SettingsScreen.Of(runtime)!;
        screen.Open();
        SettingsRow delete = screen.Rows.Single(r => r.Label == "Delete my data");
        delete.Choose();
        runtime.Step(1f / 30f);
        Assert.Equal("Asking…", delete.Value);
        runtime.NotifyQuit();
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
        string renewed = InstallationOf(data);
        Assert.NotEqual(old, renewed);
        Assert.Equal(old + "\n", File.ReadAllText(data + DeletionRequests.FileName));

        using (ProgramProcess second = Play(data, collector, levels: 1))
            Assert.Equal(0, second.WaitForExit(TimeSpan.FromMinutes(3)));

        Assert.False(File.Exists(data + DeletionRequests.FileName), "the deletion was not confirmed");
        Assert.Equal(0, StoreCount.Events(collector.Store, old));
        Assert.True(StoreCount.Events(collector.Store, renewed) > 0, "the second run's events did not arrive");
        Assert.Contains(collector.Process.Lines, l => l.StartsWith($"A player's deletion request removed {kept} events;", StringComparison.Ordinal));
        Assert.DoesNotContain(collector.Process.Lines.Concat(collector.Process.ErrorLines), l => l.Contains(old, StringComparison.Ordinal));
        var sent = collector.Lines.SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray())
            .Select(e => e.GetProperty("installation_id").GetString()).Distinct().ToList();
        Assert.Equal([renewed], sent);
    }
}
