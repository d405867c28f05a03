/*
 * Sums the frame times handed to UpdateTime and passes an ad report on to the sender only once
 * that sum reaches the threshold.
 */
using KPL.Core.Utils;

namespace KPL.GameEventProto;

/// <summary>Reports an ad display at most once per 30 seconds of game time.</summary>
public sealed class AdsEventStrategyImpl : AdsEventStrategy
{
    public const float MIN_TIME_BEFORE_DISPLAYING_ADS = 30f;

    private readonly IGameEventSender _gameEventSender;
    private float _currentAccumulatedTime;

    public AdsEventStrategyImpl(IGameEventSender gameEventSender) => _gameEventSender = Precondition.CheckNotNull(gameEventSender);

    public float AccumulatedTime => _currentAccumulatedTime;

    public void SendAdEventIfAppropriate()
    {
        // A request that comes too early is dropped, not queued: 29.9 sends nothing, exactly 30
        // sends.
        if (_currentAccumulatedTime < MIN_TIME_BEFORE_DISPLAYING_ADS)
            return;
        _currentAccumulatedTime = 0f;
        _gameEventSender.SendAdDisplayed();
    }

    public void UpdateTime(float timeInSec) => _currentAccumulatedTime += timeInSec;
}
