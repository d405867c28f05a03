/*
 * Tests how LevelDesign is loaded from its JSON file, falls back to built-in values and is passed
 * on to PathsVertexManager. Each test gets its own content folder with a runtime and captured log
 * lines. Designs are compared through ToJson, so one equality check covers whatever is serialised,
 * and the error log shows whether loading complained.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests.Level;

public class LevelDesignTests
{
    [Fact]
    public void The_committed_scene_file_holds_the_built_in_level()
    {
        using ContentFolder repository = ContentFolder.Repository();
        LevelDesign design = LevelDesign.Load(repository.Runtime);

        Assert.Empty(repository.LogLines.Messages(LogSeverity.Error));
        Assert.Equal(new LevelDesign().ToJson(), design.ToJson());
    }

    /// <summary>
    /// A null text means that no file is written. The real keys are spelled pathWidht and lenght,
    /// so pathWidth is an unknown name and rejects the file. The literal null is valid JSON yet
    /// holds no design, and counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"pathWidht\": ", "could not be read")]
    [InlineData("{ \"pathWidth\": 6 }", "could not be read")]
    [InlineData("{ \"modeSeriaDiamond\": \"zigzag\" }", "could not be read")]
    [InlineData("{ \"listPaths\": [] }", "no paths")]
    [InlineData("{ \"listPaths\": [ { \"pathType\": \"runner\", \"lenght\": 0, \"speed\": 10 } ] }", "positive length and speed")]
    [InlineData("null", "could not be read")]
    public void A_missing_or_broken_file_is_reported_and_the_built_in_level_is_played(string? text, string reason)
    {
        using var content = new ContentFolder();
        if (text is not null)
            File.WriteAllText(System.IO.Path.Combine(content.Root, LevelDesign.FileName), text);

        LevelDesign design = LevelDesign.Load(content.Runtime);

        // The message must give both the reason and the consequence, that the built-in level is
        // played.
        Assert.Contains(content.LogLines.Messages(LogSeverity.Error), m => m.Contains(reason) && m.Contains("built-in level"));
        Assert.Equal(new LevelDesign().ToJson(), design.ToJson());
    }

    [Fact]
    public void A_file_naming_some_values_keeps_the_built_in_ones_for_the_rest_and_hands_them_to_the_manager()
    {
        using var content = new ContentFolder();
        File.WriteAllText(System.IO.Path.Combine(content.Root, LevelDesign.FileName),
            "{ \"pathWidht\": 7, \"modeSeriaDoubleCherry\": \"noiseX2\", \"listPaths\": [ { \"pathType\": \"finalFlight\", \"lenght\": 90, \"speed\": 11 } ] }");
        LevelDesign design = LevelDesign.Load(content.Runtime);
        var manager = new PathsVertexManager();

        design.ApplyTo(manager);

        Assert.Empty(content.LogLines.Messages(LogSeverity.Error));
        Assert.Equal(7f, manager.pathWidht);
        Assert.Equal(ModeSeriaExtra.noiseX2, manager.modeSeriaDoubleCherry);
        // This value is absent from the file, so it has to reach the manager from the built-in
        // design.
        Assert.Equal(new LevelDesign().densiteDoubleCherry, manager.densiteDoubleCherry);
        // A list in the file replaces the built-in paths instead of adding to them, so exactly one
        // entry is left.
        PathsVertexFollowed entry = Assert.Single(manager.listPaths);
        Assert.Equal((PathType.finalFlight, 90f, 11f), (entry.pathType, entry.lenght, entry.speed));
        Assert.Equal(new LevelDesign().pathNoiseSettings.flight.curve!.Keys, manager.pathNoiseSettings.flight.curve!.Keys);
    }
}
