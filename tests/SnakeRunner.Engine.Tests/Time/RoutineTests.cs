/*
 * Tests when routines advance, what they can wait on, and how they end. A routine is an iterator
 * started on a Behaviour, and TestRuntime.Frames drives it by stepping the runtime in frames of
 * 1/30 s. Most tests record frame numbers or log words from inside the iterator and compare them
 * after a known number of frames. The order of starting, changing the time scale and stepping
 * therefore decides the expected numbers.
 */
using System.Collections;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing of its own; it only gives the tests a Behaviour to start routines on.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static (TestRuntime T, Host Host) Make()
    {
        var t = new TestRuntime();
        return (t, t.Add<Host>("Host"));
    }

    /// <summary>
    /// Notes the frame at the start and again after each wait, so the list holds one entry more
    /// than the waits that have ended. As an iterator it does nothing until it is first stepped.
    /// </summary>
    private static IEnumerator Marks(List<int> frames, Runtime runtime, object? wait, int times = 1)
    {
        frames.Add(runtime.Time.FrameCount);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(runtime.Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_a_frame()
    {
        var (t, host) = Make();
        var frames = new List<int>();
        t.Frames(1);
        // The first step happens inside this call, in frame 1. The three waits then end in frames
        // 2, 3 and 4, and the remaining frames add nothing.
        host.StartRoutine(Marks(frames, t.Runtime, null, times: 3));
        Assert.Equal(new[] { 1 }, frames);
        t.Frames(5);
        Assert.Equal(new[] { 1, 2, 3, 4 }, frames);
    }

    [Fact]
    public void Waiting_seconds_counts_game_time_and_stands_still_at_time_scale_zero()
    {
        var (t, host) = Make();
        var frames = new List<int>();
        host.StartRoutine(Marks(frames, t.Runtime, new WaitForSeconds(0.5f)));
        t.Runtime.Time.TimeScale = 0f;
        t.Frames(100);
        Assert.Single(frames);
        t.Runtime.Time.TimeScale = 1f;
        t.Frames(14); // 14/30 s of game time is not yet half a second
        Assert.Single(frames);
        // 16 frames in all make 16/30 s, about 0.53, which is past the half second.
        t.Frames(2);
        Assert.Equal(2, frames.Count);
        Assert.True(t.Runtime.Time.GameTime >= 0.5f);
    }

    [Fact]
    public void Realtime_waits_ignore_the_time_scale()
    {
        var (t, host) = Make();
        var frames = new List<int>();
        t.Runtime.Time.TimeScale = 0f;
        host.StartRoutine(Marks(frames, t.Runtime, new WaitForSecondsRealtime(0.1f)));
        // Four frames are about 0.13 s of real time, enough for the 0.1 s wait although game time
        // stands still.
        t.Frames(4);
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void Waits_on_conditions_other_routines_and_nested_iterators()
    {
        var (t, host) = Make();
        bool open = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitUntil(() => open);
            log.Add("inner end");
        }
        IEnumerator Outer(Routine other)
        {
            yield return Inner();
            log.Add("after inner");
            yield return other;
            log.Add("after other");
        }
        Routine other = host.StartRoutine(Marks(new List<int>(), t.Runtime, new WaitForSeconds(1f)));
        host.StartRoutine(Outer(other));
        t.Frames(5);
        Assert.Equal(new[] { "inner start" }, log);
        open = true;
        // One frame is enough for the condition to be seen, the inner iterator to finish and the
        // outer one to go on.
        t.Frames(1);
        Assert.Equal(new[] { "inner start", "inner end", "after inner" }, log);
        // The other routine waits 1 s, or 30 frames, and 36 have now run since it started.
        t.Frames(30);
        Assert.Equal("after other", log[^1]);
        Assert.True(other.IsDone);
    }

    [Fact]
    public void A_routine_stops_by_handle_and_with_its_object_and_its_finally_blocks_run()
    {
        var (t, host) = Make();
        int cleanups = 0;
        IEnumerator Forever()
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                cleanups++;
            }
        }
        Routine a = host.StartRoutine(Forever());
        host.StartRoutine(Forever());
        t.Frames(2);
        // Stopping must dispose the iterator, as that is what runs the finally block of one
        // suspended at a yield.
        host.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.Equal(1, cleanups);
        t.Runtime.Destroy(host.SceneObject);
        // The second clean-up is checked after one more frame, by which time destroying the object
        // must have stopped its routine.
        t.Frames(1);
        Assert.Equal(2, cleanups);
        Assert.Equal(0, t.Runtime.Routines.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_object_and_ends()
    {
        var (t, host) = Make();
        int steps = 0;
        IEnumerator Breaks()
        {
            steps++;
            yield return null;
            steps++;
            throw new InvalidOperationException("routine broke");
        }
        Routine r = host.StartRoutine(Breaks());
        t.Frames(3);
        // The first step ran at the start and the second threw in the first frame; a count of 2
        // after three frames shows it was not resumed.
        Assert.Equal(2, steps);
        Assert.True(r.IsDone);
        Assert.Contains(t.Log.Messages(LogSeverity.Error), m => m.Contains("'Host'") && m.Contains("routine broke"));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (t, host) = Make();
        host.SceneObject.SetActive(false);
        // A refused start still returns a handle, already done, so a caller waiting on it is not
        // held up.
        Routine r = host.StartRoutine(Marks(new List<int>(), t.Runtime, null));
        Assert.True(r.IsDone);
        Assert.Contains(t.Log.Messages(LogSeverity.Warning), m => m.Contains("inactive"));
    }
}
