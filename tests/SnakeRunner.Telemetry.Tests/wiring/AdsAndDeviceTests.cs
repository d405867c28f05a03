using KPL.Core;
using KPL.GameEventProto;
using SnakeRunner.Telemetry.Tests.Sender;

namespace SnakeRunner.Telemetry.Tests.Wiring;

public class AdsAndDeviceTests
{
    private static int AdDisplays(SenderFixture f) => f.Sender.PendingEvents.Concat(f.Sender.PersistedEvents).Count(e => e.StringFields["event_type"] == "simulate_ad_display");

    [Fact]
    public void An_ad_display_is_reported_once_30_seconds_of_game_time_have_passed()
    {
        using var f = new SenderFixture(server: false, wire: false);
        var ads = new AdsEventStrategyImpl(f.Sender);
        ads.UpdateTime(29.9f);
        ads.SendAdEventIfAppropriate();
        Assert.Equal((0, 29.9f), (AdDisplays(f), ads.AccumulatedTime));
        ads.UpdateTime(0.1f);
        ads.SendAdEventIfAppropriate();
        Assert.Equal((1, 0f), (AdDisplays(f), ads.AccumulatedTime));
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new AdsEventStrategyImpl(null!)).Message);
    }

    [Fact]
    public void Two_wins_ten_seconds_apart_after_45_seconds_report_one_display_and_paused_time_does_not_count()
    {
        using var f = new SenderFixture(server: false);
        AdsEventStrategy ads = f.Graph.GetAdsStrategy()!;
        f.Seconds(45f);
        ads.SendAdEventIfAppropriate();
        f.Seconds(10f);
        ads.SendAdEventIfAppropriate();
        Assert.Equal(1, AdDisplays(f));

        f.Runtime.Time.TimeScale = 0f;
        f.Seconds(40f);
        ads.SendAdEventIfAppropriate();
        Assert.Equal(1, AdDisplays(f));
        Assert.InRange(((AdsEventStrategyImpl)ads).AccumulatedTime, 9.9f, 10.1f);
    }

    [Theory]
    [InlineData("fr_fr", "FR")]
    [InlineData("fr_FR.UTF-8", "FR")]
    [InlineData("en-gb", "GB")]
    [InlineData("de_DE@euro", "DE")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_country_is_the_upper_cased_country_of_the_locale(string? locale, string country) =>
        Assert.Equal(country, DeviceModule.CountryOfLocale(locale));

    [Fact]
    public void The_device_manager_reports_what_it_was_given_as_an_android_phone()
    {
        DeviceManager device = new DeviceManagerImpl("Desk 9", "FR");
        Assert.Equal(("Desk 9", "FR", RuntimeType.Android, DeviceTarget.Android), (device.GetDeviceType(), device.GetDeviceCountry(), device.GetRuntimeType(), device.GetDeviceTarget()));
        Assert.False(device.IsIpad() || device.IsIphoneWithNotch() || device.IsEditor() || device.IsDevelopmentBuild());
        Assert.False(string.IsNullOrWhiteSpace(DeviceModule.ProvideDeviceManager().GetDeviceType()));
    }
}
