namespace SnakeRunner.Engine;

/// <summary>The wall clock, in UTC; tests substitute their own.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
