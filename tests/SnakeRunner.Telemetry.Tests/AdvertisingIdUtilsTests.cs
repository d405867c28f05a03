/*
 * Checks when a request for the advertising identifier is answered, and by which platform. Each
 * test sets the static AdvertisingIdUtils.Platform first, then collects the callbacks' values in a
 * list whose order and length show who answered and when. The desktop platform answers as a
 * Runtime is stepped, while FakePlatform answers when the test calls a stored callback.
 */
using Assets.KPL.Core.Utils;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because Platform is
/// static and shared.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class AdvertisingIdUtilsTests
{
    /// <summary>
    /// Stores the callbacks instead of calling them, so a test decides when and with what each
    /// request is answered.
    /// </summary>
    private sealed class FakePlatform : IAdvertisingIdPlatform
    {
        public List<Action<string?, bool, string?>> Pending { get; } = new();

        public int Requests { get; private set; }

        public void RequestAdvertisingIdentifier(Action<string?, bool, string?> answer)
        {
            Requests++;
            Pending.Add(answer);
        }
    }

    [Fact]
    public void TheDesktopAnswersWithNoIdentifierOnALaterFrameAndIsAskedAgain()
    {
        using var folder = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { DataDirectory = folder.Path });
        AdvertisingIdUtils.Platform = new DesktopAdvertisingIdPlatform(runtime.Routines);
        var answers = new List<string?>();

        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);
        Assert.Empty(answers);
        runtime.Step(1f / 30);
        Assert.Equal([null], answers);

        // A null answer is not remembered, so the second request has to wait for a frame again.
        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);
        Assert.Single(answers);
        runtime.Step(1f / 30);
        Assert.Equal([null, null], answers);
    }

    [Fact]
    public void OnceKnownTheIdentifierIsGivenAtOnceWithoutAskingThePlatform()
    {
        var platform = new FakePlatform();
        AdvertisingIdUtils.Platform = platform;
        var answers = new List<string?>();

        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);
        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);
        Assert.Equal(2, platform.Requests);
        Assert.Empty(answers);

        // Only the first request is answered, the second stays pending. The two values therefore
        // come from that callback and from the third call, which is served at once without a third
        // request.
        platform.Pending[0]("ad-id", true, null);
        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);

        Assert.Equal(["ad-id", "ad-id"], answers);
        Assert.Equal(2, platform.Requests);
    }

    [Fact]
    public void A_runtime_with_a_platform_of_its_own_is_answered_by_it_alone_and_others_by_the_process_one()
    {
        var process = new FakePlatform();
        var own = new FakePlatform();
        AdvertisingIdUtils.Platform = process;
        var mine = new Runtime();
        AdvertisingIdUtils.SetPlatform(mine, own);
        var answers = new List<string?>();

        AdvertisingIdUtils.GetAsyncAdvertisingId(mine, answers.Add);
        own.Pending[0]("mine", true, null);
        AdvertisingIdUtils.GetAsyncAdvertisingId(new Runtime(), answers.Add);
        process.Pending[0]("process", true, null);
        // Both identifiers are known by now, so the last two calls are answered immediately, each
        // from its own source, and the request counts stay at one apiece.
        AdvertisingIdUtils.GetAsyncAdvertisingId(mine, answers.Add);
        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);

        Assert.Equal(["mine", "process", "mine", "process"], answers);
        Assert.Equal((1, 1), (own.Requests, process.Requests));
    }

    [Fact]
    public void Without_any_platform_the_desktop_answers_on_a_frame_of_the_runtime_that_asked()
    {
        AdvertisingIdUtils.Platform = null;
        var first = new Runtime();
        var second = new Runtime();
        var answers = new List<string?>();
        AdvertisingIdUtils.GetAsyncAdvertisingId(first, answers.Add);
        first.Step(1f / 30);
        AdvertisingIdUtils.GetAsyncAdvertisingId(second, answers.Add);

        // Stepping the first runtime must not answer the second one's request, so the count stays
        // at one until second is stepped.
        first.Step(1f / 30);
        Assert.Single(answers);
        second.Step(1f / 30);
        Assert.Equal([null, null], answers);
    }
}
