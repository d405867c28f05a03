/*
 * Checks how RequiredResourceLoader works through a list of resources frame by frame and reports
 * one outcome through a callback. Make builds a runtime with a loader and a status label on one
 * scene object, and Frames advances it, since loading progresses only as the runtime steps. The
 * fake resources count their loads, write to the label and end ready, unready or with an
 * exception. The last test covers the null check helper by itself.
 */
using System.Collections;
using KPL.Core.StartApplication;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Core;

public class RequiredResourceLoaderTests
{
    private sealed class FakeResource(string name, bool ready, bool becomesReady, int frames = 2) : IRequiredResource
    {
        /// <summary>
        /// Raised when the iterator body first runs, not when Load is called, so it counts loads
        /// that really began.
        /// </summary>
        public int Loads;
        public bool Ready = ready;

        public bool NeedToBeLoaded() => !Ready;

        public IEnumerator Load(TextLabel statusText)
        {
            Loads++;
            for (int i = 0; i < frames; i++)
            {
                // Written before the yield, so a test sees this text once the frame is over.
                statusText.Text = $"{name} {i + 1}/{frames}";
                yield return null;
            }
            // Reached only when the iterator is resumed after its last yield, so the resource
            // stays unready during all its frames.
            Ready = becomesReady;
        }
    }

    private sealed class Throwing : IRequiredResource
    {
        public bool NeedToBeLoaded() => true;

        public IEnumerator Load(TextLabel statusText)
        {
            // Yields once so that the exception comes from a resumed load and not from its first
            // step.
            yield return null;
            throw new IOException("download failed");
        }
    }

    private static (Runtime Runtime, RequiredResourceLoader Loader, TextLabel Status, MemoryLogSink Log) Make()
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(log) });
        SceneObject screen = runtime.CreateObject("StartScreen");
        var status = screen.AddComponent(new TextLabel());
        // The label is set before the loader is added to the screen, because a loader created
        // without one fails at that point.
        var loader = new RequiredResourceLoader { InternalStatusText = status };
        screen.AddComponent(loader);
        return (runtime, loader, status, log);
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++)
            runtime.Step(1f / 30f);
    }

    [Fact]
    public void An_empty_list_finishes_true_after_one_frame()
    {
        var (runtime, loader, _, _) = Make();
        var outcomes = new List<bool>();
        loader.Load(Array.Empty<IRequiredResource>(), outcomes.Add);
        // The callback must not run inside Load, even with nothing to do.
        Assert.Empty(outcomes);
        Frames(runtime, 1);
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void Only_resources_that_need_it_load_one_after_the_other_and_the_status_keeps_their_last_words()
    {
        var (runtime, loader, status, _) = Make();
        var ready = new FakeResource("a", ready: true, becomesReady: true);
        var second = new FakeResource("b", ready: false, becomesReady: true, frames: 3);
        var third = new FakeResource("c", ready: false, becomesReady: true, frames: 1);
        var outcomes = new List<bool>();
        loader.Load(new IRequiredResource[] { ready, second, third }, outcomes.Add);

        // After two frames the second resource is at step 2 of 3 and the third has not begun,
        // which shows that loads do not overlap.
        Frames(runtime, 2);
        Assert.Equal("b 2/3", status.Text);
        Assert.Equal(0, third.Loads);
        Frames(runtime, 10);
        Assert.Equal(new[] { true }, outcomes);
        Assert.Equal((0, 1, 1), (ready.Loads, second.Loads, third.Loads));
        // The label is not cleared when the pass ends.
        Assert.Equal("c 1/1", status.Text);
    }

    [Fact]
    public void A_resource_left_unready_is_not_retried_and_makes_the_outcome_false()
    {
        var (runtime, loader, _, _) = Make();
        var stubborn = new FakeResource("a", ready: false, becomesReady: false);
        var after = new FakeResource("b", ready: false, becomesReady: true);
        var outcomes = new List<bool>();
        loader.Load(new IRequiredResource[] { stubborn, after }, outcomes.Add);
        // Far more frames than two loads of two steps need, so a retry would show in the counts.
        // The second resource is still loaded after the first stays unready.
        Frames(runtime, 20);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Equal((1, 1), (stubborn.Loads, after.Loads));
    }

    [Fact]
    public void A_failing_resource_ends_the_pass_without_an_outcome_and_is_logged()
    {
        var (runtime, loader, _, log) = Make();
        var outcomes = new List<bool>();
        loader.Load(new IRequiredResource[] { new Throwing() }, outcomes.Add);
        Frames(runtime, 5);
        // A caller that waits for the callback hears nothing after a failure; the error log, which
        // names the scene object, is the only sign.
        Assert.Empty(outcomes);
        Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("download failed") && m.Contains("StartScreen"));
    }

    [Fact]
    public void A_loader_without_status_text_fails_when_created()
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(log) });
        // The failure is logged by the runtime and does not reach the caller as an exception.
        runtime.CreateObject("StartScreen").AddComponent<RequiredResourceLoader>();
        Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("Status text cannot be null."));
    }

    [Fact]
    public void Precondition_fails_with_its_message()
    {
        // The whole message is compared. .NET appends the parameter name to it when one is given,
        // so the helper must pass none.
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => Precondition.CheckNotNull<object>(null)).Message);
        Assert.Equal("Should not be null", Assert.Throws<ArgumentNullException>(() => Precondition.CheckNotNull<object>(null, "Should not be null")).Message);
        var o = new object();
        Assert.Same(o, Precondition.CheckNotNull(o));
    }
}
