using KPL.GameEventProto;
using KPL.GameEventProto.Settings;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

public class SettingsTests
{
    [Fact]
    public void The_shipped_asset_holds_every_field_with_placeholder_hosts_under_invalid()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "SnakeRunner.sln")))
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("No repository above the test binaries.");
        var resources = new ResourceStore(Path.Combine(root, "content", "Resources"), Log.Silent());
        Assert.True(GameEventSettings.TryLoad(resources, Log.Silent(), out GameEventSettings? settings, out _));
        string text = resources.LoadText("KPLEventSettingsPrototype")!;
        foreach (string field in new[] { "AppsFlyerConfig", "AppsFlyerDevKey", "AppleAppId", "EndPointUrlForDevelopment", "EndPointUrlForProduction", "PrototypeKey", "AndroidXAppKey", "iOSXAppKey" })
            Assert.Contains($"\"{field}\"", text);
        Assert.Equal("/ev", new Uri(settings.EventEndPoint).AbsolutePath);
        Assert.True(TelemetryEndpoint.TryParse(settings.EndPointUrlForDevelopment, out Uri? development, out _));
        Assert.True(TelemetryEndpoint.IsPlaceholder(new Uri(settings.EventEndPoint)) && TelemetryEndpoint.IsPlaceholder(development));
        Assert.Equal(64, settings.XAppKey.Length);
        Assert.False(string.IsNullOrEmpty(settings.AppsFlyerConfig?.AppsFlyerDevKey));
    }

    public static TheoryData<string?, string> UnusableAssets => new()
    {
        { null, "is missing" },
        { "{ \"EndPointUrlForProduction\": ", "cannot be read" },
        { SenderFixture.Asset.Replace("\"EndPointUrlForProduction\": ", "\"EndPointUrlForProduction\": 12, \"Unused\": "), "cannot be read" },
        { SenderFixture.Asset.Replace(SenderFixture.AndroidKey, SenderFixture.AndroidKey + "\\r\\nX-Injected: yes"), "control character (CR, LF, NUL or another) in AndroidXAppKey" },
        { SenderFixture.Asset.Replace(SenderFixture.AndroidKey, SenderFixture.AndroidKey + "\\u0000"), "control character (CR, LF, NUL or another) in AndroidXAppKey" },
        { SenderFixture.Asset.Replace("events.example.invalid/ev", "events.example.invalid/ev\\n"), "in EndPointUrlForProduction" },
        { SenderFixture.Asset.Replace(SenderFixture.DevKey, SenderFixture.DevKey + "\\r"), "in AppsFlyerConfig.AppsFlyerDevKey" },
        { SenderFixture.Asset.Replace("https://events.example.invalid/ev", "http://collector.example.com/ev"), "plain http is accepted only for a loopback address" },
    };

    [Theory]
    [MemberData(nameof(UnusableAssets))]
    public void An_unusable_asset_turns_telemetry_off_with_one_error_and_the_game_plays_on(string? asset, string reason)
    {
        using var f = new SenderFixture(asset, server: false);
        f.Sender.SendEvent("ignored", "");
        f.Sender.SendStartLevelEvent(1, 2, 3);
        f.Seconds(2f);
        Assert.False(f.Sender.IsEnabled);
        string error = Assert.Single(f.Log.Messages(LogSeverity.Error), m => m.StartsWith("Telemetry is off", StringComparison.Ordinal));
        Assert.Contains(reason, error);
        Assert.DoesNotContain(SenderFixture.AndroidKey, f.LogText);
        Assert.DoesNotContain(SenderFixture.DevKey, f.LogText);
        Assert.False(File.Exists(f.DataFolder + "/event-storage-path-3.dat"));
        Assert.False(File.Exists(f.DataFolder + "/game_event_iid.dat"));
    }

    [Fact]
    public void A_key_holding_a_line_break_never_reaches_the_wire()
    {
        using var f = new SenderFixture(SenderFixture.Asset.Replace(SenderFixture.AndroidKey, SenderFixture.AndroidKey + "\\r\\nX-Injected: yes"));
        f.Sender.SendEvent("ignored", "");
        f.Seconds(2f);
        Assert.False(f.Sender.IsEnabled);
        Assert.Empty(f.Server!.Requests);
        Assert.Single(f.Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void Fields_the_game_does_not_know_are_ignored_with_one_warning_naming_them_and_telemetry_goes_on()
    {
        string asset = SenderFixture.Asset
            .Replace("\"PrototypeKey\"", "\"FutureSetting\": \"secret-value\", \"PrototypeKey\"")
            .Replace("\"AppleAppId\": \"\"", "\"AppleAppId\": \"\", \"NewSdkFlag\": true");
        using SenderFixture f = new SenderFixture(asset).Settled();
        Assert.True(f.Sender.IsEnabled);
        string warning = Assert.Single(f.Log.Messages(LogSeverity.Warning));
        Assert.Contains("FutureSetting, AppsFlyerConfig.NewSdkFlag", warning);
        Assert.DoesNotContain("secret-value", f.LogText);
        Assert.Equal(["app_ids"], f.Server!.Requests[0].EventTypes());
    }

    [Theory]
    [InlineData("\"AppsFlyerDevKey\": \"" + SenderFixture.DevKey + "\", ")]
    [InlineData(SenderFixture.DevKey)]
    public void Without_a_developer_key_only_the_attribution_events_are_skipped(string removed)
    {
        using var f = new SenderFixture(SenderFixture.Asset.Replace(removed, ""), advertisingId: "ad-id");
        f.Seconds(2f);
        Assert.Empty(f.Server!.Requests);
        Assert.True(f.Sender.IsEnabled);
        Assert.Contains(GameEventSender.MissingDevKeyMessage, Assert.Single(f.Log.Messages(LogSeverity.Warning)));
        Assert.Empty(f.Log.Messages(LogSeverity.Error));

        f.Sender.SendStartLevelEvent(1, 2, 3);
        f.Sender.SendEvent("custom", "");
        Assert.Equal(["start_level", "custom"], f.WaitForRequests(1)[0].EventTypes());
    }

    [Theory]
    [InlineData("https://events.example.com/ev", true)]
    [InlineData("http://127.0.0.1:8787/ev", true)]
    [InlineData("http://localhost:8787/ev", true)]
    [InlineData("http://[::1]:8787/ev", true)]
    [InlineData("http://127.0.0.1.example.com/ev", false)]
    [InlineData("http://events.example.com/ev", false)]
    [InlineData("https://name:secret@events.example.com/ev", false)]
    [InlineData("ftp://127.0.0.1/ev", false)]
    [InlineData("/ev", false)]
    [InlineData("", false)]
    [InlineData("http://127.0.0.1:8787/ev\r\nX-Injected: yes", false)]
    [InlineData("https://events.example.com/ev\u0000", false)]
    public void Plain_http_is_accepted_only_for_loopback_and_anything_else_must_be_https(string url, bool accepted) =>
        Assert.Equal(accepted, TelemetryEndpoint.TryParse(url, out _, out _));
}
