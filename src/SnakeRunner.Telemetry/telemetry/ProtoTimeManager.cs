namespace KPL.GameEventProto;

/// <summary>Measures the application's and the levels' time, over all runs and for the current level.</summary>
public interface ProtoTimeManager
{
    void Init(ProtoDataStorage protoDataStorage, LogLevel logLevel);

    void StartTrackingAppTime();

    void StartTrackingLevelTime();

    void StopTrackingLevelTime();

    void PauseTrackingLevelTime();

    void ResumeTrackingLevelTime();

    float GetCurrentLevelTime();

    float GetTotalAppTime();

    float GetTotalPlayedTime();
}
