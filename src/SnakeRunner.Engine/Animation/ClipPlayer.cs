namespace SnakeRunner.Engine;

/// <summary>
/// Plays named clips on its object, one at a time, in game time: a default clip, play by name,
/// clip lengths. Playing a clip restarts it from its beginning.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<AnimationClip> _clips = new();
    private AnimationClip? _current;
    private float _time;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public AnimationClip? CurrentClip => _current;

    public bool IsPlaying => _current is not null;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public void AddClip(AnimationClip clip)
    {
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
        DefaultClip ??= clip;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (AnimationClip clip in _clips)
        {
            if (clip.Name == name)
                return clip;
        }
        return null;
    }

    /// <summary>The length of a named clip in seconds, or 0 with a warning when there is no such clip.</summary>
    public float GetClipLength(string name)
    {
        AnimationClip? clip = GetClip(name);
        if (clip is not null)
            return clip.Length;
        Log.Warning($"Animation clip '{name}' not found on '{Name}'.");
        return 0f;
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => DefaultClip is not null && Start(DefaultClip);

    /// <summary>Plays a clip by name; false with a warning when there is no such clip.</summary>
    public bool Play(string name)
    {
        AnimationClip? clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"Animation clip '{name}' not found on '{Name}'.");
            return false;
        }
        return Start(clip);
    }

    public bool IsPlayingClip(string name) => _current?.Name == name;

    public void Stop() => _current = null;

    protected override void Update()
    {
        if (_current is null)
            return;
        _time += Time.DeltaTime;
        if (!_current.Loop && _time >= _current.Length)
        {
            AnimationClip finished = _current;
            _current = null;
            finished.Sample?.Invoke(SceneObject, finished.Length);
            return;
        }
        float t = _current.Loop && _current.Length > 0f ? _time % _current.Length : _time;
        _current.Sample?.Invoke(SceneObject, t);
    }

    private bool Start(AnimationClip clip)
    {
        _current = clip;
        _time = 0f;
        clip.Sample?.Invoke(SceneObject, 0f);
        return true;
    }
}
