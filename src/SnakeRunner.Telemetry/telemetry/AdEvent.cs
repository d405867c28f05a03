namespace KPL.GameEventProto;

/// <summary>What an ad network says about one ad: who served it, where and what kind.</summary>
[Serializable]
public sealed class AdEvent(string advertiser, string metaPlacementName, string placementId, string type)
{
    public string advertiser = advertiser;
    public string metaplacement = metaPlacementName;
    public string placement = placementId;
    public string type = type;
}
