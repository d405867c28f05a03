/*
 * Checks the sender's normal path: an event is built, passes the interceptors, waits in the
 * pending list for the debounce time and leaves in a batch, with events from the store after the
 * fresh ones. The tests step a SenderFixture through game time and compare the pending list, the
 * event file and the requests the loopback server received. Settled first lets the set-up's
 * "app_ids" batch go out as request 0, so the batch under test is then request 1. Tests that skip
 * Settled have that event among their own.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

public class SenderTests
{
    /// <summary>
    /// Counts its calls and puts the number 7 under the given name, so one class serves both for an
    /// added field and for a clash with a key the sender uses itself.
    /// </summary>
    private sealed class Putting(string name) : EventInterceptor
    {
        public int Calls { get; private set; }

        public void Intercept(Event.Builder builder)
        {
            Calls++;
            builder.Put(name, 7L);
        }
    }

    [Fact]
    public void Three_events_half_a_second_apart_leave_in_one_post_a_second_and_a_half_after_the_third()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Sender.SendEvent("a", "1");
        f.Seconds(0.5f);
        f.Sender.SendEvent("b", "2");
        f.Seconds(0.5f);
        f.Sender.SendEvent("c", "3");
        // Each event restarts the wait. Counted from "a" the batch would have left at 1.5 s, but
        // here, 44 frames after "c" and about 2.47 s after "a", all three are still pending.
        f.Seconds(GameEventSender.SendJobDebounceTime - SenderFixture.Frame);
        Assert.Equal((3, 0), (f.Sender.PendingEvents.Count, f.Sender.PostsUnderWay));
        // The first of these frames completes the 1.5 s and the second leaves room for rounding in
        // the summed frame times.
        f.Step(2);
        Assert.Empty(f.Sender.PendingEvents);

        IReadOnlyList<LoopbackServer.Received> requests = f.WaitForRequests(2);
        Assert.Equal(["a", "b", "c"], requests[1].EventTypes());
        Assert.Equal(("POST", "/ev"), (requests[1].Method, requests[1].Path));
        Assert.Equal(["app_ids"], requests[0].EventTypes());
    }

    [Fact]
    public void An_offline_event_is_stored_and_leaves_after_the_next_online_event_emptying_the_store()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Online = false;
        f.Sender.SendEvent("stored", "");
        // Two seconds exceed the debounce time, so the single request asserted below shows that
        // the offline event started no post.
        f.Seconds(2f);
        Assert.Equal(["stored"], f.StoredEvents().Select(e => e.StringFields["event_type"]));
        Assert.Single(f.Server!.Requests);

        f.Online = true;
        f.Sender.SendEvent("fresh", "");
        LoopbackServer.Received batch = f.WaitForRequests(2)[1];
        Assert.Equal(["fresh", "stored"], batch.EventTypes());
        // The flag records the network state when the event was sent, not when it was posted, so
        // the stored event still says false.
        Assert.Equal(["true", "false"], batch.Values("online"));
        Assert.Empty(f.StoredEvents());
        // Emptying the store leaves its file in place.
        Assert.True(File.Exists(f.DataFolder + "/event-storage-path-3.dat"));
    }

    [Fact]
    public void The_store_keeps_the_newest_500_events()
    {
        using var f = new SenderFixture(server: false);
        f.Online = false;
        // The bound is inclusive: 501 events, "e0" to "e500", one more than the store holds even
        // without the set-up's event.
        for (int i = 0; i <= GameEventSender.MaximumNumberOfEventsPersisted; i++)
            f.Sender.SendEvent("e" + i, "");
        List<Event> stored = f.StoredEvents();
        Assert.Equal(500, stored.Count);
        // The set-up's "app_ids" was stored first (pending, as it was sent online), so it and "e0" are the two that went.
        Assert.Equal(("e1", "e500"), (stored[0].StringFields["event_type"], stored[^1].StringFields["event_type"]));
    }

    [Fact]
    public void Going_offline_during_the_wait_keeps_the_events_pending_for_the_next_batch()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Sender.SendEvent("first", "");
        f.Seconds(1f);
        f.Online = false;
        // The wait ends 1.5 s after the event, half a second into the offline stretch. The job
        // then stops without posting and the event stays pending.
        f.Seconds(1f);
        Assert.False(f.Sender.IsSendJobWaiting);
        Assert.Equal(["first"], f.Sender.PendingEvents.Select(e => e.StringFields["event_type"]));
        // Pending events are on disk as well, so a crash now would not lose them.
        Assert.Equal(["first"], f.StoredEvents().Select(e => e.StringFields["event_type"]));

        f.Online = true;
        f.Sender.SendEvent("second", "");
        // Both events come from the pending list, so they leave in sending order. An event sent
        // offline would have followed the fresh one instead.
        Assert.Equal(["first", "second"], f.WaitForRequests(2)[1].EventTypes());
    }

    [Fact]
    public void A_second_sender_removes_itself_and_events_go_through_the_first()
    {
        using SenderFixture f = new SenderFixture().Settled();
        var second = f.Runtime.CreateObject("Another").AddComponent(new GameEventSender());
        // The second sender is disabled as soon as it is added, but it is destroyed only by the
        // next step.
        Assert.False(second.IsEnabled);
        f.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Sender, GameEventSender.Of(f.Runtime));
        GameEventSender.Of(f.Runtime).SendEvent("after", "");
        Assert.Equal(["after"], f.WaitForRequests(2)[1].EventTypes());
    }

    [Fact]
    public void Each_runtime_finds_its_own_sender_set_up_or_off_and_none_once_it_is_gone()
    {
        using var on = new SenderFixture(server: false);
        // Without a settings asset the sender stays in its scene instead of on a persistent object.
        using var off = new SenderFixture(asset: null, server: false);
        Assert.Same(on.Sender, GameEventSender.Of(on.Runtime));
        Assert.Same(off.Sender, GameEventSender.Of(off.Runtime));

        // Of must fail for this runtime alone; the lookup on the other runtime below shows that
        // senders are kept per runtime.
        on.Runtime.DestroyImmediate(on.Holder);
        var none = Assert.Throws<InvalidOperationException>(() => GameEventSender.Of(on.Runtime));
        Assert.Equal("No GameEventSender has been attached to a scene.", none.Message);
        Assert.Same(off.Sender, GameEventSender.Of(off.Runtime));
    }

    [Fact]
    public void Interceptors_add_their_fields_once_each_and_one_that_puts_online_makes_sending_fail()
    {
        using SenderFixture f = new SenderFixture().Settled();
        var level = new Putting("level");
        f.Sender.AddInterceptor(level);
        // Adding the same instance again has no effect, hence the one call. A second call would
        // also put "level" twice.
        f.Sender.AddInterceptor(level);
        f.Sender.SendEvent("with_level", "");
        Assert.Equal(1, level.Calls);

        f.Sender.AddInterceptor(new Putting("online"));
        // The clash surfaces in the caller of SendEvent, and the refused event is not queued: only
        // "with_level" remains pending.
        var failure = Assert.Throws<ArgumentException>(() => f.Sender.SendEvent("refused", ""));
        Assert.Equal("Key already put: online", failure.Message);
        Assert.Single(f.Sender.PendingEvents);

        LoopbackServer.Received batch = f.WaitForRequests(2)[1];
        Assert.Equal(["with_level"], batch.EventTypes());
        Assert.Matches(",\"level\":7}],\"sent_ts_millis\":\\d+}$", batch.Text);
    }

    [Fact]
    public void A_post_carries_exactly_the_five_headers_with_the_android_key_and_a_utf8_body()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Sender.SendEvent("héllo", "");
        LoopbackServer.Received post = f.WaitForRequests(2)[1];
        AppInfo app = f.Runtime.Application;
        // The HTTP transport adds these two itself, so they are left out of the exact, ordered
        // comparison.
        string[] transport = ["Host", "Content-Length"];
        Assert.Equal(
            [
                ("X-Device-Type", "android"),
                ("X-App-Version", app.Version),
                ("X-App-Key", SenderFixture.AndroidKey),
                ("User-Agent", $"{app.Identifier}-android-{app.Version}"),
                ("Content-Type", "application/json"),
            ],
            post.Headers.Where(h => !transport.Contains(h.Name)));
        // 0xEF is the first byte of a UTF-8 byte order mark, which the body must not start with.
        Assert.NotEqual(0xEF, post.Body[0]);
        Assert.StartsWith("{\"events\":[{\"event_type\":\"héllo\",\"value\":\"\",\"installation_id\":\"" + f.Sender.InstallationId +
            "\",\"vendor_id\":\"android-vendor-id\",\"apps_flyer_id\":\"\",\"event_uuid\":\"", post.Text);
        // The pattern is a version 4 UUID: the third group starts with 4 and the fourth with 8, 9,
        // a or b. The sending time stands outside the event list, once for the batch.
        Assert.Matches("\"event_uuid\":\"[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}\",\"online\":true,\"local_ts_millis\":\\d{13}}],\"sent_ts_millis\":\\d{13}}$", post.Text);
    }

    [Fact]
    public void Nothing_is_posted_while_game_time_stands_still()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Runtime.Time.TimeScale = 0f;
        f.Sender.SendEvent("paused", "");
        // The 90 frames would be twice the debounce time, but at time scale 0 they add no game
        // time, so the wait does not advance.
        f.Seconds(3f);
        Assert.Equal((1, 0), (f.Sender.PendingEvents.Count, f.Sender.PostsUnderWay));
        f.Runtime.Time.TimeScale = 1f;
        Assert.Equal(["paused"], f.WaitForRequests(2)[1].EventTypes());
    }

    /// <summary>
    /// The stamp counts whole milliseconds of UTC since 1970-01-01, cut, not rounded: 2026-12-23
    /// 12:00:00 UTC is 1798027200000, and 0.9999 ms later is still the same millisecond.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_798_027_200_000L)]
    [InlineData(9_999L, 1_798_027_200_000L)]
    [InlineData(1_239_999L, 1_798_027_200_123L)]
    [InlineData(36_000_000_000L, 1_798_030_800_000L)]
    public void The_time_stamp_is_whole_milliseconds_of_the_utc_clock(long ticksAfterNoon, long stamp)
    {
        using SenderFixture f = new SenderFixture().Settled();
        // No frame runs between setting the clock and sending, as a step would move the clock on
        // by a thirtieth of a second. A tick is 100 ns, so 1,239,999 ticks are 123.9999 ms and the
        // stamp ends in 123.
        f.UtcNow = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc).AddTicks(ticksAfterNoon);
        f.Sender.SendEvent("stamped", "");
        Assert.Equal(stamp, f.Sender.PendingEvents[^1].LongFields["local_ts_millis"]);
    }

    [Fact]
    public void The_set_up_reports_the_advertising_identifier_when_there_is_one_and_skips_it_with_one_line_when_there_is_none()
    {
        // Not settled, because the set-up's own batch is the one under test.
        using (var with = new SenderFixture(advertisingId: "ad-123"))
        {
            LoopbackServer.Received batch = with.WaitForRequests(1)[0];
            Assert.Equal(["advertising_id", "app_ids"], batch.EventTypes());
            Assert.Equal("ad-123", batch.Values("value")[0]);
            Assert.Equal(with.Sender.InstallationId, with.Sender.Attribution.CustomerUserId);
            Assert.True(with.Sender.Attribution is { IsStarted: true, IsDebug: false, HasDevKey: true });
        }
        using var without = new SenderFixture();
        Assert.Equal(["app_ids"], without.WaitForRequests(1)[0].EventTypes());
        // Exactly one log line may mention the missing identifier.
        Assert.Single(without.Log.Lines, l => l.Message.Contains("advertising identifier", StringComparison.Ordinal));
    }

    [Fact]
    public void A_placeholder_endpoint_is_never_posted_to_and_its_events_stay_on_disk()
    {
        // With no server and no override, the endpoints of the settings asset stay in force, and
        // the sender treats them as placeholders.
        using var f = new SenderFixture(server: false);
        f.Sender.SendEvent("kept", "");
        // Two seconds outlast the debounce time, so a batch falls due after each event, yet the
        // warning below appears only once.
        f.Seconds(2f);
        f.Sender.SendEvent("kept too", "");
        f.Seconds(2f);
        Assert.Equal(["app_ids", "kept", "kept too"], f.StoredEvents().Select(e => e.StringFields["event_type"]));
        Assert.Single(f.Log.Messages(LogSeverity.Warning), m => m.Contains("placeholder", StringComparison.Ordinal));
        Assert.Equal(0, f.Sender.PostsUnderWay);
    }
}
