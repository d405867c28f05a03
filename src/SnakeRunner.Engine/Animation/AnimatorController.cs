namespace SnakeRunner.Engine;

/// <summary>A state machine of animation states; the content builds one per kind of character.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where the machine starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions that may leave any state.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);
}

/// <summary>One state: the clip it plays and the transitions that leave it.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Adds a transition to another state, taken when all conditions hold.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, params AnimatorCondition[] conditions)
    {
        var transition = new AnimatorTransition(destination, conditions);
        Transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}

/// <summary>A way out of a state: its conditions, and optionally an exit time (the state's clip must have played that far).</summary>
public sealed class AnimatorTransition(AnimatorState destination, AnimatorCondition[] conditions)
{
    public AnimatorState Destination { get; } = destination;

    public AnimatorCondition[] Conditions { get; } = conditions;

    /// <summary>Fraction of the source clip that must have played; null for none.</summary>
    public float? ExitTime { get; init; }
}

public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool is false.</summary>
    IfNot,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode = AnimatorConditionMode.If);
