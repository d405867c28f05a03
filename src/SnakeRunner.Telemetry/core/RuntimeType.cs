namespace KPL.Core;

/// <summary>Where the game is running; the values keep their numbers.</summary>
public enum RuntimeType
{
    Android = 0,
    Ios = 1,
    Editor = 2,
    NotSupported = 3,
}
