/*
 * Takes components from waking to destruction and runs their per-frame callbacks. Objects gathered
 * during construction wake when the outermost construction ends; Wake then passes each enabled
 * behaviour on an active object to MakeLive, which enters it in the lists that the frame passes
 * walk. A behaviour gets no Update or LateUpdate until RunPendingStarts has started it, so that
 * pass has to come first for it to run in the same frame. Leaving the lists only punches holes in
 * them, and RunEndOfFrame drains the destruction queues before closing those holes.
 */
namespace SnakeRunner.Engine;

/// <summary>
/// Drives the component lifecycle: waking (Awake, OnEnable), the pending Starts, the per-frame
/// Update and LateUpdate passes, deactivation and destruction. Every callback is guarded, so one
/// broken component is logged with its object's name and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly BehaviourList _live = new(BehaviourList.LiveSlot);
    private readonly BehaviourList _updaters = new(BehaviourList.UpdateSlot);
    private readonly BehaviourList _lateUpdaters = new(BehaviourList.LateUpdateSlot);
    /// <summary>
    /// May hold a behaviour twice if it is disabled and enabled again before its Start; the Started
    /// flag keeps the second entry from running.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _constructed = new();
    private int _constructionDepth;
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// At is a moment in game time, not a remaining delay.
    /// </summary>
    private readonly List<(SceneObject Target, float At)> _timedDestroy = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public bool IsConstructing => _constructionDepth > 0;

    public int LiveBehaviourCount => _live.LiveCount;

    // ---- construction: a hierarchy wakes only once it is complete ----

    public void BeginConstruction() => _constructionDepth++;

    public void TrackConstructed(SceneObject o) => _constructed.Add(o);

    /// <summary>
    /// Constructions nest: with depth 2 the inner call drops it to 1 and returns, and the outer
    /// call wakes both sets of objects.
    /// </summary>
    public void EndConstruction()
    {
        if (--_constructionDepth > 0)
            return;
        // Waking may build more objects; those wake on their own since construction is over.
        SceneObject[] built = _constructed.ToArray();
        // Emptied before anything wakes, because an Awake that builds objects fills this same list
        // and ends its own construction.
        _constructed.Clear();
        // The whole batch is flagged before the first Awake, since ActiveChanged and
        // ComponentAdded ignore objects not yet constructed.
        foreach (SceneObject o in built)
            o.IsConstructed = true;
        foreach (SceneObject o in built)
        {
            // Tested per object at its turn, as an earlier Awake in the batch may have destroyed
            // or deactivated it.
            if (!o.IsDestroyed && o.ActiveInHierarchy)
                WakeComponents(o);
        }
    }

    public void ComponentAdded(Component c)
    {
        SceneObject o = c.SceneObject;
        // During construction nothing happens here; EndConstruction wakes the component with the
        // rest of its object.
        if (o.IsConstructed && o.ActiveInHierarchy)
            Wake(c);
    }

    private void WakeComponents(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            Wake(components[i]);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awakened)
        {
            // Set before the call, so an Awake that re-enters Wake, say by toggling Enabled, does
            // not run twice, and one that throws is not retried.
            c.Awakened = true;
            if (c is Behaviour)
            {
                try
                {
                    c.InvokeAwake();
                }
                catch (Exception e)
                {
                    Report(e, c, "Awake");
                }
            }
        }
        // A disabled behaviour still gets Awake but stops here. The state is read after Awake,
        // which may have changed it.
        if (c is Behaviour { Enabled: true } b && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            MakeLive(b);
    }

    private void MakeLive(Behaviour b)
    {
        // If Awake switched Enabled off and on, the nested call has already made it live; without
        // this check OnEnable would run a second time.
        if (b.IsActiveAndEnabled)
            return;
        // Listed before OnEnable runs, so an OnEnable that disables its own behaviour finds
        // entries for MakeDead to remove.
        _live.Add(b);
        (bool update, bool lateUpdate) = BehaviourOverrides.Of(b.GetType());
        if (update)
            _updaters.Add(b);
        if (lateUpdate)
            _lateUpdaters.Add(b);
        if (!b.Started)
            _pendingStart.Add(b);
        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            Report(e, b, "OnEnable");
        }
    }

    private void MakeDead(Behaviour b)
    {
        if (!b.IsActiveAndEnabled)
            return;
        // Removed before OnDisable, so a nested disable returns early. Each removal leaves a null,
        // which keeps the indices of a pass in progress valid.
        _live.Remove(b);
        _updaters.Remove(b);
        _lateUpdaters.Remove(b);
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            Report(e, b, "OnDisable");
        }
    }

    // ---- activation ----

    public void ActiveChanged(SceneObject o, bool active)
    {
        if (!o.IsConstructed || o.IsDestroyed)
            return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (active)
            {
                Wake(c);
            }
            else if (c is Behaviour b)
            {
                MakeDead(b);
                // Deactivating the object stops routines; merely clearing Enabled goes through
                // EnabledChanged, which leaves them running.
                b.StopAllRoutines();
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            // A child switched off itself was inactive before and stays so, hence its whole
            // subtree is skipped.
            if (child.ActiveSelf)
                ActiveChanged(child, active);
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        SceneObject o = b.SceneObject;
        if (!o.IsConstructed || !o.ActiveInHierarchy)
            return;
        if (b.Enabled)
            Wake(b);
        else
            MakeDead(b);
    }

    // ---- per-frame passes ----

    public void RunPendingStarts()
    {
        // Starts queued by a Start wait for the next call: with 3 pending and one added meanwhile,
        // 3 are visited and removed and 1 remains.
        int count = _pendingStart.Count;
        if (count == 0)
            return;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _pendingStart[i];
            // A behaviour disabled before its Start loses this entry, but MakeLive queues it again
            // when it is next enabled.
            if (b.Started || !b.IsActiveAndEnabled || b.IsDestroyed)
                continue;
            b.Started = true;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e)
            {
                Report(e, b, "Start");
            }
        }
        _pendingStart.RemoveRange(0, count);
    }

    public void RunUpdate()
    {
        // Behaviours that go live during the pass are appended past this count and wait for the
        // next pass.
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = _updaters[i];
            if (b is null || !b.Started)
                continue;
            try
            {
                b.InvokeUpdate();
            }
            catch (Exception e)
            {
                Report(e, b, "Update");
            }
        }
    }

    public void RunLateUpdate()
    {
        int count = _lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = _lateUpdaters[i];
            if (b is null || !b.Started)
                continue;
            try
            {
                b.InvokeLateUpdate();
            }
            catch (Exception e)
            {
                Report(e, b, "LateUpdate");
            }
        }
    }

    /// <summary>Calls something on every live behaviour (pause and quit notifications, contacts use their own path).</summary>
    public void Broadcast(Action<Behaviour> call, string what)
    {
        // Started is not checked here, so a behaviour can be notified before its Start has run.
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = _live[i];
            if (b is null)
                continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Report(e, b, what);
            }
        }
    }

    /// <summary>Calls something on one behaviour under the same guard as the frame's own calls.</summary>
    public void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Report(e, b, what);
        }
    }

    // ---- destruction ----

    public void Destroy(SceneObject o)
    {
        // Only queued: the object stays live, and keeps its callbacks, until RunEndOfFrame.
        if (!o.IsDestroyed && !_destroyObjects.Contains(o))
            _destroyObjects.Add(o);
    }

    public void Destroy(SceneObject o, float delaySeconds)
    {
        if (delaySeconds <= 0f)
            Destroy(o);
        else if (!o.IsDestroyed)
            _timedDestroy.Add((o, _runtime.Time.GameTime + delaySeconds));
    }

    public void Destroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c))
            _destroyComponents.Add(c);
    }

    public void RunEndOfFrame()
    {
        // Walked backwards so RemoveAt shifts only entries already visited. Targets that are due
        // join the queue drained just below.
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            (SceneObject target, float at) = _timedDestroy[i];
            if (target.IsDestroyed)
            {
                _timedDestroy.RemoveAt(i);
            }
            else if (_runtime.Time.GameTime >= at)
            {
                _timedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
        // OnDestroy may ask for more destruction; keep going until the queues are empty.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            // Queued components go before objects, and the latest request in each queue goes
            // first.
            if (_destroyComponents.Count > 0)
            {
                Component c = _destroyComponents[^1];
                _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
                DestroyNow(c);
            }
            else
            {
                SceneObject o = _destroyObjects[^1];
                _destroyObjects.RemoveAt(_destroyObjects.Count - 1);
                DestroyNow(o);
            }
        }
        // Compacting renumbers the slots, so it must not happen while a pass is walking the lists.
        CompactLive();
    }

    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        // Torn down while still linked, so OnDestroy can reach the parent. Only the top object is
        // unlinked; its descendants stay attached to it.
        TearDown(o);
        o.Transform.DetachFromParent();
        o.Scene.RemoveRoot(o);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached)
            return;
        TearDown(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void TearDown(SceneObject o)
    {
        // Flagged first, so a Destroy or activation change made by the callbacks below ignores
        // this object. Children go before the object's own components, both last to first.
        o.IsDestroyed = true;
        _runtime.Tags.Destroyed(o);
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            TearDown(children[i].SceneObject);
        var components = o.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            TearDown(components[i]);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            MakeDead(b);
            b.StopAllRoutines();
            // A behaviour whose object was never active has had no Awake, so it gets no OnDestroy
            // either.
            if (b.Awakened)
            {
                try
                {
                    b.InvokeOnDestroy();
                }
                catch (Exception e)
                {
                    Report(e, b, "OnDestroy");
                }
            }
        }
        c.IsDestroyed = true;
    }

    private void CompactLive()
    {
        _live.Compact();
        _updaters.Compact();
        _lateUpdaters.Compact();
    }

    /// <summary>Logs a callback's exception with the component's type and object.</summary>
    public void Report(Exception e, Component c, string callback)
    {
        // SceneObject throws on a detached component, which would let an exception escape from the
        // error report itself.
        string name = c.IsAttached ? c.SceneObject.Name : "(detached)";
        _runtime.Log.Exception(e, $"{callback} of {c.GetType().Name} on '{name}'");
    }
}
