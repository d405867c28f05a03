namespace KPL.GameEventProto;

/// <summary>Decides when an ad display is reported; the ads-timing issue supplies the implementation.</summary>
public interface AdsEventStrategy
{
    void SendAdEventIfAppropriate();
}
