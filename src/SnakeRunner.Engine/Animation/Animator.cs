namespace SnakeRunner.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> with bool parameters and triggers. A trigger stays set
/// until a transition uses it. Without a controller it only keeps its parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    // Sized up front, so the first parameter or trigger set during play does not grow them.
    private readonly Dictionary<string, bool> _bools = new(4, StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    private float _stateTime;
    // Bumped by every change of a parameter or trigger. While it and the state stay as they were when
    // no transition was ready, transitions that wait only on parameters cannot be ready either.
    private int _parametersVersion;
    private int _settledVersion = -1;
    private AnimatorState? _settledState;
    private AnimatorController? _settledController;

    public AnimatorController? Controller { get; set; }

    public AnimatorState? CurrentState { get; private set; }

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => _stateTime;

    /// <summary>Multiplies the rate at which the clips play.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        _parametersVersion++;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _parametersVersion++;
    }

    public void ResetTrigger(string name)
    {
        _triggers.Remove(name);
        _parametersVersion++;
    }

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Back to how the animator starts: no parameters set, the default state from its beginning.</summary>
    public void Rebind()
    {
        _bools.Clear();
        _triggers.Clear();
        _parametersVersion++;
        CurrentState = Controller?.DefaultState;
        _stateTime = 0f;
    }

    /// <summary>Goes to a state at once, from its beginning.</summary>
    public void Play(string stateName)
    {
        AnimatorState? state = Controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        Enter(state);
    }

    protected override void Start()
    {
        if (CurrentState is null && Controller?.DefaultState is { } start)
            Enter(start);
    }

    protected override void Update()
    {
        if (Controller is null)
            return;
        CurrentState ??= Controller.DefaultState;
        if (CurrentState is null)
            return;
        _stateTime += Time.DeltaTime * Speed;
        bool settled = _settledVersion == _parametersVersion && _settledState == CurrentState && _settledController == Controller;
        AnimatorTransition? taken = FirstReady(Controller.AnyStateTransitions, settled) ?? FirstReady(CurrentState.Transitions, settled);
        if (taken is not null)
        {
            foreach (AnimatorCondition c in taken.Conditions)
                _triggers.Remove(c.Parameter);
            _parametersVersion++;
            Enter(taken.Destination);
        }
        else
        {
            (_settledVersion, _settledState, _settledController) = (_parametersVersion, CurrentState, Controller);
        }
        AnimationClip? clip = CurrentState.Clip;
        if (clip?.Sample is { } sample)
            sample(SceneObject, clip.Loop && clip.Length > 0f ? _stateTime % clip.Length : MathF.Min(_stateTime, clip.Length));
    }

    private AnimatorTransition? FirstReady(List<AnimatorTransition> transitions, bool settled)
    {
        foreach (AnimatorTransition t in transitions)
        {
            if (t.Destination == CurrentState && transitions == Controller!.AnyStateTransitions)
                continue;
            // Nothing it waits on changed since it was last found not ready.
            if (settled && t.ExitTime is null)
                continue;
            if (t.ExitTime is { } exit && CurrentState!.Clip is { Length: > 0f } clip && _stateTime < exit * clip.Length)
                continue;
            if (ConditionsHold(t.Conditions))
                return t;
        }
        return null;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        foreach (AnimatorCondition c in conditions)
        {
            bool holds = c.Mode == AnimatorConditionMode.If
                ? _triggers.Contains(c.Parameter) || GetBool(c.Parameter)
                : !GetBool(c.Parameter);
            if (!holds)
                return false;
        }
        return true;
    }

    private void Enter(AnimatorState state)
    {
        CurrentState = state;
        _stateTime = 0f;
    }
}
