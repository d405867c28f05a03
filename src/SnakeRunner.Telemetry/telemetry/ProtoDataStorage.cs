namespace KPL.GameEventProto;

/// <summary>Where the persistent counters are kept between runs.</summary>
public interface ProtoDataStorage
{
    /// <summary>A fresh copy of the stored counters.</summary>
    OrderedDictionary<string, object> GetSavedDatas();

    /// <summary>Keeps a copy of the counters and schedules writing them.</summary>
    void SaveDatas(OrderedDictionary<string, object> dictionary);

    /// <summary>Keeps a copy of the counters and writes them before returning; a store with no delay just saves.</summary>
    void SaveDataNow(OrderedDictionary<string, object> dictionary) => SaveDatas(dictionary);
}
