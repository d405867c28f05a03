using Newtonsoft.Json.Linq;
using SnakeRunner.Cli;
using SnakeRunner.Engine;

namespace SnakeRunner.Tests;

/// <summary>
/// Every number in the shipped scene.json, each in turn made huge, hugely negative, NaN and -1: the
/// game refuses each value out of its range before laying out a level, in one line naming the value;
/// a value that may be negative plays with -1.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public sealed class DesignerValueRangeTests
{
    /// <summary>Values for which a small negative number is designed: positions, sideways offsets, drifts, curves.</summary>
    private static readonly string[] Signed = ["StartPoint.", "paddingBlock", "pingPongHeight", "noiseNormalZ", "noiseNormalY", "noiseStepZ", "noiseStepY", "curveMagnitude", ".Time", ".Value", "Tangent"];

    /// <summary>A tangent is a slope, and an endless one a step, so only NaN is wrong for it.</summary>
    private static bool IsTangent(string path) => path.EndsWith("Tangent", StringComparison.Ordinal);

    private static JObject ShippedScene() => JObject.Parse(File.ReadAllText(Path.Combine(RuntimeOptions.DefaultContentDirectory(), "scene.json")));

    public static TheoryData<string> NumericValues()
    {
        var paths = new TheoryData<string>();
        foreach (JValue value in ShippedScene().Descendants().OfType<JValue>().Where(v => v.Type is JTokenType.Float or JTokenType.Integer))
            paths.Add(value.Path);
        return paths;
    }

    [Theory]
    [MemberData(nameof(NumericValues))]
    public void Each_value_out_of_its_range_is_refused_in_one_line_naming_it(string path)
    {
        using var content = new TempDir();
        foreach (string folder in new[] { "Resources", "Fonts" })
            Directory.CreateSymbolicLink(content.File(folder), Path.Combine(RuntimeOptions.DefaultContentDirectory(), folder));
        bool signed = Signed.Any(s => path.Contains(s, StringComparison.Ordinal));
        foreach ((string value, bool refused) in new[] { ("1e30", !IsTangent(path)), ("-1e30", !IsTangent(path)), ("NaN", true), ("-1", !signed) })
        {
            JObject scene = ShippedScene();
            ((JValue)scene.SelectToken(path)!).Replace(new JRaw(value));
            File.WriteAllText(content.File("scene.json"), scene.ToString());
            using var data = new TempDir();

            int exit = ProgramCommand.Run(["--headless", "--frames", "2", "--offline", "--seed", "1", "--data-dir", data.Path, "--content-dir", content.Path], new StringWriter(), new StringWriter());

            string[] problems = [.. File.ReadAllLines(data.File(GameLauncher.LogFileName)).Where(l => l.Contains("[error]") || l.Contains("[warning]"))];
            if (!refused)
            {
                Assert.True(exit == 0, $"{path} = {value} was refused: {string.Join(" / ", problems)}");
                continue;
            }
            Assert.True(exit == GameLauncher.RefusedContentExitCode, $"{path} = {value} played (exit {exit})");
            string line = Assert.Single(problems);
            // A curve keeps its keys in time order, so a key given a time out of range is named where it sorted.
            if (path.EndsWith(".Time", StringComparison.Ordinal))
                Assert.Matches(System.Text.RegularExpressions.Regex.Escape(path[..path.IndexOf("curve[", StringComparison.Ordinal)]) + @"curve\[\d\]\.Time is ", line);
            else
                Assert.True(line.Contains(path + " ", StringComparison.Ordinal) || line.Contains($"Path '{path}'", StringComparison.Ordinal), $"{path} = {value}: {line}");
            Assert.DoesNotContain("   at ", line);
        }
    }
}
