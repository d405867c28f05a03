/*
 * Pins down the order of work inside a frame and the life cycle of objects and behaviours. Small
 * private behaviours act as probes: they write their callbacks to a list, spawn objects, throw or
 * destroy themselves, while the tests advance a test runtime by whole frames and compare what was
 * recorded. Between frames a test changes state, such as activity, time scale or pending
 * destruction, and the next frames show when that change takes effect.
 */
using System.Collections;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = new();
        public string Label = "";

        private void Note(string what) => Calls.Add(Label + what);

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start()
        {
            Note("Start");
            // The routine is started from Start, so it exists once per behaviour and is not
            // started again when the behaviour is enabled a second time.
            StartRoutine(Ticks());
        }
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");

        private IEnumerator Ticks()
        {
            while (true)
            {
                // Yielding before the first note means the frame that starts the routine records
                // no "Routine"; the first one appears in the frame after.
                yield return null;
                Note("Routine");
            }
        }
    }

    private sealed class PhysicsProbe(List<string> calls) : IPhysicsStep
    {
        public void Step(float deltaTime) => calls.Add("Physics");
    }

    [Fact]
    public void A_frame_runs_input_starts_physics_update_routines_late_update_then_destruction()
    {
        var t = new TestRuntime();
        var r = t.Add<Recorder>();
        // The probe holds this very list, so physics steps land between the behaviour's own
        // callbacks. The test must therefore clear the list rather than replace it, or the probe
        // would go on writing to the old one.
        t.Runtime.Physics = new PhysicsProbe(r.Calls);
        t.Runtime.Input.Pressed += _ => r.Calls.Add("Pointer");
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        t.Runtime.Input.QueuePress(new(10, 10));
        t.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Pointer", "Start", "Physics", "Update", "LateUpdate" }, r.Calls);

        r.Calls.Clear();
        // Destruction is only requested here. The object still gets a full frame of Update,
        // Routine and LateUpdate before OnDisable and OnDestroy, and afterwards physics alone
        // keeps running.
        t.Runtime.Destroy(r.SceneObject);
        t.Frames(1);
        Assert.Equal(new[] { "Physics", "Update", "Routine", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);

        r.Calls.Clear();
        t.Frames(2);
        Assert.Equal(new[] { "Physics", "Physics" }, r.Calls);
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;
        protected override void Update()
        {
            if (Spawned is null)
                Spawned = Runtime.CreateObject("child").AddComponent(new Recorder { Label = "c." });
        }
    }

    [Fact]
    public void An_object_made_during_Update_starts_next_frame_before_its_first_Update()
    {
        var t = new TestRuntime();
        var spawner = t.Add<Spawner>();
        t.Frames(1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, spawner.Spawned!.Calls);
        t.Frames(1);
        // The child was made in the middle of the first frame and got neither Update nor
        // LateUpdate there; its Start comes at the beginning of the second frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, spawner.Spawned.Calls);
    }

    private sealed class NeedsSibling : Behaviour
    {
        public string? Seen;
        protected override void Awake() => Seen = Transform.Find("Body/Label")?.SceneObject.GetComponent<TextLabel>()?.Text;
    }

    [Fact]
    public void A_prefab_hierarchy_wakes_only_once_it_is_complete()
    {
        var t = new TestRuntime();
        var prefab = new Prefab("Thing", root =>
        {
            // The probe is added before the children exist. If Awake ran at this point, Find would
            // return null and Seen would stay null, so reading "built" proves that waking waits
            // for the whole hierarchy.
            root.AddComponent<NeedsSibling>();
            root.CreateChild("Body").CreateChild("Label").AddComponent(new TextLabel { Text = "built" });
        });
        SceneObject a = t.Runtime.Instantiate(prefab, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        SceneObject b = t.Runtime.Instantiate(prefab);
        Assert.Equal("built", a.GetComponent<NeedsSibling>()!.Seen);
        Assert.NotSame(a.Transform.Find("Body"), b.Transform.Find("Body"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_stops_its_routines_and_Start_runs_once()
    {
        var t = new TestRuntime();
        SceneObject parent = t.Runtime.CreateObject("parent");
        var child = parent.CreateChild("child").AddComponent(new Recorder());
        // The first frame runs Start, which registers the routine, so one live routine is there to
        // be stopped when the parent goes inactive.
        t.Frames(2);
        Assert.Equal(1, t.Runtime.Routines.Count);
        child.Calls.Clear();

        parent.SetActive(false);
        t.Frames(1);
        Assert.Equal(new[] { "OnDisable" }, child.Calls);
        Assert.False(child.IsActiveAndEnabled);
        Assert.Equal(0, t.Runtime.Routines.Count);

        parent.SetActive(true);
        t.Frames(1);
        // Neither "Start" nor "Routine" returns: Start has had its single run, and it was the only
        // place that started the routine.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, child.Calls);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_routines()
    {
        var t = new TestRuntime();
        var r = t.Add<Recorder>();
        t.Frames(1);
        r.Calls.Clear();
        r.Enabled = false;
        t.Frames(1);
        // Contrast with deactivating the object: clearing Enabled ends Update and LateUpdate, yet
        // the routine is still resumed in the same frame.
        Assert.Equal(new[] { "OnDisable", "Routine" }, r.Calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var t = new TestRuntime();
        t.Add<Thrower>("Broken");
        var r = t.Add<Recorder>("Healthy");
        t.Frames(3);
        Assert.Equal(3, r.Calls.Count(c => c == "Update"));
        // One error per frame shows that the failing behaviour is neither removed nor silenced
        // after its first exception, and the message must carry both object name and exception
        // text.
        Assert.Equal(3, t.Log.Messages(LogSeverity.Error).Count(m => m.Contains("'Broken'") && m.Contains("boom")));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_frame_and_a_delay_counts_game_time()
    {
        var t = new TestRuntime();
        SceneObject now = t.Runtime.CreateObject("now");
        SceneObject later = t.Runtime.CreateObject("later");
        SceneObject child = later.CreateChild("child");
        t.Runtime.Destroy(now);
        Assert.False(now.IsDestroyed);
        t.Runtime.Destroy(later, 1f);
        t.Frames(1);
        Assert.True(now.IsDestroyed);
        Assert.DoesNotContain(now, t.Runtime.Scenes.ActiveScene.RootObjects);

        t.Runtime.Time.TimeScale = 0f;
        // Sixty frames are two real seconds, twice the delay, but at time scale 0 they add no game
        // time.
        t.Frames(60);
        Assert.False(later.IsDestroyed);
        t.Runtime.Time.TimeScale = 1f;
        // With the frame before the pause this makes 29/30 s, just short of the delay; two more
        // frames reach 31/30 s. The margin of a frame on either side keeps float rounding from
        // deciding the result.
        t.Frames(28);
        Assert.False(later.IsDestroyed);
        t.Frames(2);
        Assert.True(later.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    private sealed class Singleton : Behaviour
    {
        protected override void Awake()
        {
            // The search already includes the behaviour that is waking, so the first instance
            // counts 1 and stays, while the second counts 2 and removes itself.
            if (Runtime.FindObjectsOfType<Singleton>().Length > 1)
                Destroy(this);
        }
    }

    [Fact]
    public void A_component_can_remove_itself()
    {
        var t = new TestRuntime();
        SceneObject a = t.Runtime.CreateObject("a");
        a.AddComponent<Singleton>();
        SceneObject b = t.Runtime.CreateObject("b");
        b.AddComponent<Singleton>();
        // The removal requested in Awake is carried out at the end of a frame, so one has to pass
        // before the component is gone.
        t.Frames(1);
        Assert.NotNull(a.GetComponent<Singleton>());
        Assert.Null(b.GetComponent<Singleton>());
        Assert.Single(t.Runtime.FindObjectsOfType<Singleton>());
    }

    [Fact]
    public void Delta_time_is_the_capped_real_step_times_the_time_scale()
    {
        var t = new TestRuntime();
        t.Runtime.Time.TimeScale = 0.5f;
        t.Runtime.Step(0.1f);
        Assert.Equal(0.05f, t.Runtime.Time.DeltaTime, 6);
        Assert.Equal(0.1f, t.Runtime.Time.UnscaledDeltaTime, 6);
        t.Runtime.Step(5f);
        // The cap is applied before the scale: a 5 s step first shrinks to the maximum and is then
        // halved. Capping after scaling would give the full maximum instead.
        Assert.Equal(t.Runtime.Time.MaximumDeltaTime * 0.5f, t.Runtime.Time.DeltaTime, 6);
        Assert.Equal(2, t.Runtime.Time.FrameCount);
        Assert.Equal(0.05f + t.Runtime.Time.MaximumDeltaTime * 0.5f, t.Runtime.Time.GameTime, 5);
    }
}
