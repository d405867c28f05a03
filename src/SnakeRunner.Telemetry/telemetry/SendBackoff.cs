namespace KPL.GameEventProto;

/// <summary>
/// How long the sender waits before it posts again after a post that did not get through: the send
/// debounce at first, doubling with every failure in a row up to five minutes, each wait spread by
/// a fifth either way so that many players cut off together do not all come back in the same second.
/// </summary>
public sealed class SendBackoff(Random? jitter = null)
{
    public const float FirstDelaySeconds = GameEventSender.SendJobDebounceTime;
    public const float MaxDelaySeconds = 300f;
    public const float Spread = 0.2f;

    private readonly Random _jitter = jitter ?? new Random();

    /// <summary>Failed posts since the last one that got through.</summary>
    public int Failures { get; private set; }

    /// <summary>Counts a failure and gives the wait before the next try, in seconds.</summary>
    public float NextDelay()
    {
        Failures++;
        double plain = Math.Min(MaxDelaySeconds, FirstDelaySeconds * Math.Pow(2, Math.Min(Failures - 1, 30)));
        double spread = plain * (1 + Spread * (2 * _jitter.NextDouble() - 1));
        return (float)Math.Clamp(spread, FirstDelaySeconds, MaxDelaySeconds);
    }

    public void Reset() => Failures = 0;
}
