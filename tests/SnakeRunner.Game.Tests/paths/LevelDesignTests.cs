/*
 * Checks how LevelDesign is read, validated and written back. Load goes through a runtime's
 * content folder: a missing file is logged and replaced by the built-in level, while a broken or
 * impossible one throws LevelDesignRefusedException. Parse works on text alone and leaves
 * validation to Problem, which returns null or a message, so tests of single values use that pair
 * and need no folder. Whole designs are compared through their ToJson text.
 */
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Game.Tests.Paths;

public class LevelDesignTests
{
    [Fact]
    public void The_committed_scene_file_holds_the_built_in_level()
    {
        using ContentFolder repository = ContentFolder.Repository();
        LevelDesign design = LevelDesign.Load(repository.Runtime, GameExtraKinds.Create());

        // Needed beside the comparison below: a missing file also yields the built-in level, and
        // only the logged error tells the two apart.
        Assert.Empty(repository.LogLines.Messages(LogSeverity.Error));
        Assert.Equal(new LevelDesign().ToJson(), design.ToJson());
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_built_in_level_is_played()
    {
        using var content = new ContentFolder();

        // The new folder holds only an empty Resources directory, so there is no level file to
        // find.
        LevelDesign design = LevelDesign.Load(content.Runtime, GameExtraKinds.Create());

        Assert.Contains(content.LogLines.Messages(LogSeverity.Error), m => m.Contains("is missing") && m.Contains("built-in level"));
        Assert.Equal(new LevelDesign().ToJson(), design.ToJson());
    }

    /// <summary>
    /// The rows cover JSON that cannot be read, unknown keys and names, readable values out of
    /// bounds, and files holding nothing or a bare null. Both the reader's failures and the value
    /// checks must surface as the same exception type.
    /// </summary>
    [Theory]
    [InlineData("{ \"pathWidht\": ", "Unexpected end")]
    [InlineData("{ \"pathWidth\": 6 }", "Could not find member 'pathWidth'")]
    [InlineData("{ \"modeSeriaDiamond\": \"zigzag\" }", "zigzag")]
    [InlineData("{ \"listPaths\": [] }", "listPaths must list at least one path")]
    [InlineData("{ \"listPaths\": [ { \"pathType\": \"runner\", \"lenght\": 0, \"speed\": 10 } ] }", "listPaths[0].lenght is 0 but must be a length above 0")]
    [InlineData("{ \"listPaths\": [ null ] }", "listPaths[0] is null")]
    [InlineData("{ \"listPaths\": [ { \"pathType\": \"runner\", \"lenght\": 100, \"speed\": 41 } ] }", "listPaths[0].speed is 41 but must be between 0 and 40")]
    [InlineData("{ \"socialDistanceOnRunner\": 0.09 }", "socialDistanceOnRunner is 0.09 but must be between 0.1 and 100")]
    [InlineData("{ \"sideLimit\": -1 }", "sideLimit is -1 but must be zero or a positive number")]
    [InlineData("{ \"pathNoiseSettings\": { \"runner\": { \"noiseNormalZ\": NaN } } }", "pathNoiseSettings.runner.noiseNormalZ is NaN")]
    [InlineData("null", "The level design is empty")]
    [InlineData("  \n", "the file is empty")]
    public void A_broken_file_or_an_impossible_value_is_refused_in_one_line_naming_the_file_and_the_value(string text, string problem)
    {
        using var content = new ContentFolder();
        string file = Path.Combine(content.Root, LevelDesign.FileName);
        // Written directly because the level file sits in the content root, while
        // ContentFolder.Write puts files under Resources.
        File.WriteAllText(file, text);

        var refused = Assert.Throws<LevelDesignRefusedException>(() => LevelDesign.Load(content.Runtime, GameExtraKinds.Create()));

        Assert.StartsWith($"Level design '{file}' is refused: ", refused.Message);
        Assert.Contains(problem, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void A_file_naming_some_values_keeps_the_built_in_ones_for_the_rest()
    {
        using var content = new ContentFolder();
        File.WriteAllText(Path.Combine(content.Root, LevelDesign.FileName),
            "{ \"pathWidht\": 7, \"modeSeriaDoubleCherry\": \"noiseX2\", \"listPaths\": [ { \"pathType\": \"finalFlight\", \"lenght\": 90, \"speed\": 11 } ] }");

        LevelDesign design = LevelDesign.Load(content.Runtime, GameExtraKinds.Create());

        Assert.Empty(content.LogLines.Messages(LogSeverity.Error));
        Assert.Equal(7f, design.pathWidht);
        Assert.Equal(ModeSeriaExtra.noiseX2, design.modeSeriaDoubleCherry);
        Assert.Equal(new LevelDesign().densiteDoubleCherry, design.densiteDoubleCherry);
        // Json.NET by default adds to a list that already has items; a single entry shows that the
        // file's list replaces the built-in one.
        LevelPathEntry entry = Assert.Single(design.listPaths);
        Assert.Equal((PathType.finalFlight, 90f, 11f), (entry.pathType, entry.lenght, entry.speed));
        // The file never mentions the noise settings, so nested objects must keep their built-in
        // values too.
        Assert.Equal(new LevelDesign().pathNoiseSettings.flight.curve!.Keys, design.pathNoiseSettings.flight.curve!.Keys);
    }

    /// <summary>Every ranged value of the record, with its key as the file spells it.</summary>
    public static TheoryData<string> RangedKeys()
    {
        var keys = new TheoryData<string>();
        // Reflection picks up a newly added public float field with a range without any change
        // here. The JsonProperty name comes first because some keys differ from their fields, as
        // densiteBlock does from blockDensity.
        foreach (FieldInfo field in typeof(LevelDesign).GetFields())
        {
            if (field.FieldType == typeof(float) && field.GetCustomAttributes<ValueRangeAttribute>().Any())
                keys.Add(field.GetCustomAttribute<JsonPropertyAttribute>()?.PropertyName ?? field.Name);
        }
        return keys;
    }

    [Theory]
    [MemberData(nameof(RangedKeys))]
    public void Every_ranged_value_refuses_a_value_that_is_not_a_number_by_its_key(string key)
    {
        // Every ordered comparison with NaN is false, so a check that only asks whether a value is
        // below the minimum or above the maximum would let it through.
        var refused = LevelDesign.Parse($"{{ \"{key}\": NaN }}").Problem(GameExtraKinds.Create());

        Assert.NotNull(refused);
        Assert.StartsWith($"{key} is NaN but must be", refused);
    }

    /// <summary>
    /// The built-in width is 5 and the side limit 2.2, giving 2.8; a width of 6 alone gives 3.8, so
    /// a file still repeating 2.8 is refused. A differing padding in the file never changes
    /// design.padding, it only causes the problem.
    /// </summary>
    [Theory]
    [InlineData("{ }", 2.8f, null)]
    [InlineData("{ \"padding\": 2.8 }", 2.8f, null)]
    [InlineData("{ \"pathWidht\": 6, \"sideLimit\": 1 }", 5f, null)]
    [InlineData("{ \"pathWidht\": 6, \"sideLimit\": 1, \"padding\": 5 }", 5f, null)]
    [InlineData("{ \"padding\": 3 }", 2.8f, "padding is 3 but is worked out as pathWidht - sideLimit (2.8)")]
    [InlineData("{ \"pathWidht\": 6, \"padding\": 2.8 }", 3.8f, "padding is 2.8 but is worked out as pathWidht - sideLimit (3.8)")]
    public void The_extras_margin_is_worked_out_from_the_road_and_the_band_and_a_file_may_only_repeat_it(string json, float padding, string? problem)
    {
        LevelDesign design = LevelDesign.Parse(json);

        // Compared to four decimals because the float subtraction need not give exactly 2.8.
        Assert.Equal(padding, design.padding, 4);
        if (problem is null)
            Assert.Null(design.Problem(GameExtraKinds.Create()));
        else
            Assert.StartsWith(problem, design.Problem(GameExtraKinds.Create()));
    }

    [Fact]
    public void Writing_the_committed_scene_file_back_gives_the_same_keys_in_the_same_order()
    {
        using ContentFolder repository = ContentFolder.Repository();
        string committed = File.ReadAllText(Path.Combine(repository.Root, LevelDesign.FileName));

        List<string> written = Keys(LevelDesign.Parse(committed).ToJson());

        // Compares key paths in document order, not values, so a renamed, dropped, added or moved
        // key fails.
        Assert.Equal(Keys(committed), written);
        // The comparison above would also pass if both sides lacked these two keys, whose names
        // differ from their fields.
        Assert.Contains("densiteBlock", written);
        Assert.Contains("paddingBlock", written);
    }

    [Fact]
    public void The_block_values_are_read_from_the_keys_the_file_has_always_used()
    {
        // These keys must stay readable even if the fields are renamed, or existing level files
        // would be refused for unknown members.
        LevelDesign design = LevelDesign.Parse("{ \"densiteBlock\": 7, \"paddingBlock\": -1.5 }");

        Assert.Equal((7f, -1.5f), (design.blockDensity, design.blockPadding));
    }

    /// <summary>Every property path of a JSON document, in document order (array entries by index).</summary>
    private static List<string> Keys(string json) =>
        JObject.Parse(json).Descendants().OfType<JProperty>().Select(p => p.Path).ToList();
}
