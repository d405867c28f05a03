namespace KPL.GameEventProto;

/// <summary>
/// The counters of a sender that is off for the run: every operation does nothing and every count is 0,
/// so the game's event calls go on quietly after the one error that said why telemetry is off.
/// </summary>
internal sealed class InactiveCounters : ProtoDataManager
{
    public static readonly InactiveCounters Instance = new();

    public void Init(ProtoTimeManager protoTimeManager) { }
    public void StartLevel() { }
    public void StopLevel() { }
    public void PauseLevel() { }
    public void ResumeLevel() { }
    public int GetNbPlayedGames() => 0;
    public float GetCurrentLevelTime() => 0f;
    public float GetTotalPlayedTime() => 0f;
    public float GetTotalAppTime() => 0f;
    public void AddObstacle(int nbObstacle) { }
    public int GetLevelNbObstacle() => 0;
    public int GetTotalNbObstacle() => 0;
    public void AddBonus(int nbBonus) { }
    public int GetLevelNbBonus() => 0;
    public int GetTotalNbBonus() => 0;
    public void SetLevelScore(int score) { }
    public int GetLevelScore() => 0;
    public void SetLevelProgress(float progress) { }
    public float GetLevelProgress() => 0f;
    public void ChangeSoftCurrencyBalance(int currencyChange) { }
    public int GetSoftCurrencyBalance() => 0;
    public int GetFps() => 0;
}
