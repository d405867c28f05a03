namespace SnakeRunner.Game.Tests.Architecture;

public class FolderDirectionTests
{
    /// <summary>
    /// The game's folders from the top down, as docs/ARCHITECTURE.md draws them: a folder may use the
    /// folders below it and never one above it, so a change low down never has to look upwards.
    /// </summary>
    private static readonly string[] TopDown = { "scene", "game", "content", "crowd", "camera", "road", "paths", "ui", "audio", "motion" };

    [Fact]
    public void Every_folder_uses_only_folders_below_it()
    {
        List<string> against = FolderReferences.Edges()
            .Where(e => Array.IndexOf(TopDown, e.Key.From) >= Array.IndexOf(TopDown, e.Key.To))
            .OrderBy(e => e.Key)
            .Select(e => $"{e.Key.From} -> {e.Key.To} ({e.Value})")
            .ToList();

        Assert.True(against.Count == 0, "References against the folders' direction:\n" + string.Join("\n", against));
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_direction()
    {
        IEnumerable<string> folders = typeof(GameManager).Assembly.GetTypes().Select(FolderReferences.FolderOf).OfType<string>().Distinct();

        Assert.All(folders, f => Assert.Contains(f, TopDown));
    }
}
