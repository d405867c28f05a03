namespace SnakeRunner.Engine;

/// <summary>
/// Makes a routine wait N seconds of game time (it stands still while the time scale is 0). The
/// delay is read when the wait is yielded, so a routine may keep one wait and change its delay
/// between yields instead of allocating a new one each time.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Makes a routine wait N real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Makes a routine wait, checking once per frame, until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Makes a routine wait, checking once per frame, while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
