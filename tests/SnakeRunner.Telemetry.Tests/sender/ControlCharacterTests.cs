using KPL.GameEventProto.Settings;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>A key or URL goes into a header or the request line, so no control character of any class may be in one.</summary>
public class ControlCharacterTests
{
    /// <summary>Each key and URL of the asset, as the file spells it and as the refusal names it.</summary>
    private static readonly (string Key, string Named)[] Fields =
    [
        ("EndPointUrlForDevelopment", "EndPointUrlForDevelopment"),
        ("EndPointUrlForProduction", "EndPointUrlForProduction"),
        ("PrototypeKey", "PrototypeKey"),
        ("AndroidXAppKey", "AndroidXAppKey"),
        ("iOSXAppKey", "iOSXAppKey"),
        ("AppsFlyerDevKey", "AppsFlyerConfig.AppsFlyerDevKey"),
        ("AppleAppId", "AppsFlyerConfig.AppleAppId"),
    ];

    /// <summary>The ends of C0, DEL and the ends of C1, as JSON escapes.</summary>
    private static readonly string[] Controls = ["\\u0001", "\\u001f", "\\u007f", "\\u0080", "\\u009f"];

    public static TheoryData<string, string, string> EveryFieldWithEveryClass()
    {
        var rows = new TheoryData<string, string, string>();
        foreach ((string key, string named) in Fields)
        {
            foreach (string control in Controls)
                rows.Add(key, named, control);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryFieldWithEveryClass))]
    public void A_control_character_in_any_key_or_url_refuses_the_asset_by_the_field_name(string key, string named, string control)
    {
        (bool loaded, string? problem) = Load(SenderFixture.Asset.Replace($"\"{key}\": \"", $"\"{key}\": \"{control}"));

        Assert.False(loaded);
        Assert.EndsWith("holds a control character (CR, LF, NUL or another) in " + named, problem);
    }

    /// <summary>The printable neighbours of the two control ranges are ordinary characters.</summary>
    [Theory]
    [InlineData("\\u0020")]
    [InlineData("\\u007e")]
    [InlineData("\\u00a0")]
    public void The_characters_beside_the_control_ranges_are_kept(string printable)
    {
        (bool loaded, string? problem) = Load(SenderFixture.Asset.Replace("\"PrototypeKey\": \"", $"\"PrototypeKey\": \"{printable}"));

        Assert.True(loaded, problem);
    }

    private static (bool Loaded, string? Problem) Load(string asset)
    {
        using var folder = new TempDir();
        File.WriteAllText(folder.File("KPLEventSettingsPrototype.asset"), asset);
        bool loaded = GameEventSettings.TryLoad(new ResourceStore(folder.Path, Log.Silent()), Log.Silent(), out _, out string? problem);
        return (loaded, problem);
    }
}
