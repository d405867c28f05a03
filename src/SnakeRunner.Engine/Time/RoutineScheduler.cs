using System.Collections;

namespace SnakeRunner.Engine;

/// <summary>Keeps the running routines and resumes them once per frame, after the updates.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>How many routines are still running.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (Routine r in _running)
            {
                if (!r.IsDone)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Starts a routine owned by a behaviour; it runs at once up to its first wait.</summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine could not start: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        return Run(routine);
    }

    /// <summary>Starts a routine that belongs to no object and runs until it ends or is stopped.</summary>
    public Routine StartUnowned(IEnumerator body) => Run(new Routine(null, body));

    private Routine Run(Routine routine)
    {
        if (routine.Advance(_runtime))
            _running.Add(routine);
        return routine;
    }

    internal void Tick()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _running[i];
            if (!r.IsDone && r.IsReady(_runtime))
                r.Advance(_runtime);
        }
        _running.RemoveAll(static r => r.IsDone);
    }
}
