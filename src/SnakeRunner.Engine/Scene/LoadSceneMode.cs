namespace SnakeRunner.Engine;

/// <summary>Whether a loaded scene replaces the open ones or joins them.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
