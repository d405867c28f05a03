namespace KPL.GameEventProto;

/// <summary>Decides when an ad display is reported, from the game time that has passed.</summary>
public interface AdsEventStrategy
{
    void SendAdEventIfAppropriate();

    void UpdateTime(float timeInSec);
}
