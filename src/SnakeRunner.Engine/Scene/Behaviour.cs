using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace SnakeRunner.Engine;

/// <summary>
/// A component with a lifecycle: the scene calls what it overrides of Awake, OnEnable, Start,
/// Update, LateUpdate, OnDisable, OnDestroy, the contact and trigger calls and the application
/// pause and quit notifications.
/// </summary>
/// <remarks>
/// Every behaviour type keeps its non-public methods in a trimmed build, so the frame loop can
/// find which callbacks it overrides by reflection (<see cref="BehaviourOverrides"/>).
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal List<Routine>? Routines;

    /// <summary>Indices in the lifecycle's live, update and late-update lists; -1 where it is not in one.</summary>
    internal readonly int[] Slots = { -1, -1, -1 };

    internal bool Started;

    /// <summary>Whether this behaviour's type overrides a contact or trigger call; looked up once.</summary>
    internal bool HearsContacts => _hearsContacts ??= BehaviourOverrides.HearsContacts(GetType());

    private bool? _hearsContacts;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAttached && !IsDestroyed)
                Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Slots[BehaviourList.LiveSlot] >= 0;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>A solid collider of this object began touching another.</summary>
    protected virtual void OnContactBegin(Contact contact) { }

    /// <summary>A collider of this object entered a trigger volume, or a trigger of this object was entered.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    // The lifecycle calls these; the callbacks themselves stay protected so game code cannot call them out of turn.
    internal override void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeContactBegin(Contact contact) => OnContactBegin(contact);
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a routine on this behaviour. It runs at once up to its first wait, then once per frame
    /// after the updates; it stops when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null)
            return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Stop();
    }
}
