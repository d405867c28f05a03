using Assets.KPL.Core.Utils;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests;

[Collection(Sender.SharedStateCollection.Name)]
public class AdvertisingIdUtilsTests
{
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

        platform.Pending[0]("ad-id", true, null);
        AdvertisingIdUtils.GetAsyncAdvertisingId(answers.Add);

        Assert.Equal(["ad-id", "ad-id"], answers);
        Assert.Equal(2, platform.Requests);
    }
}
