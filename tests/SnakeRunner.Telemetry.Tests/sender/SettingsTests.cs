using KPL.GameEventProto;
using KPL.GameEventProto.Settings;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

[Collection(SharedStateCollection.Name)]
public class SettingsTests
{
    [Fact]
    public void The_shipped_asset_holds_every_field_with_placeholder_hosts_under_invalid()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "SnakeRunner.sln")))
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("No repository above the test binaries.");
        var resources = new ResourceStore(Path.Combine(root, "content", "Resources"), Log.Silent());
        Assert.True(GameEventSettings.TryLoad(resources, out GameEventSettings? settings, out _));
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
        { SenderFixture.Asset.Replace("\"PrototypeKey\"", "\"PrototypKey\""), "cannot be read" },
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
    public void An_asset_without_a_developer_key_stops_the_set_up_after_the_stores_and_sends_nothing()
    {
        using var f = new SenderFixture(SenderFixture.Asset.Replace($"\"AppsFlyerDevKey\": \"{SenderFixture.DevKey}\", ", ""), server: false);
        Assert.Contains(GameEventSender.MissingDevKeyMessage, f.LogText);
        Assert.DoesNotContain("Exception", f.LogText);
        Assert.NotNull(f.Sender.InstallationId);
        Assert.False(f.Sender.IsEnabled);
        f.Sender.SendStartLevelEvent(1, 2, 3);
        f.Seconds(2f);
        Assert.Empty(f.StoredEvents());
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
    public void Plain_http_is_accepted_only_for_loopback_and_anything_else_must_be_https(string url, bool accepted) =>
        Assert.Equal(accepted, TelemetryEndpoint.TryParse(url, out _, out _));
}
