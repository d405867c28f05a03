/*
 * Contract for level state and running totals; InactiveCounters implements it with no-ops and
 * zeros, so callers need no separate check for disabled telemetry.
 */
namespace KPL.GameEventProto;

/// <summary>The persistent counters and the state of the level being tracked.</summary>
public interface ProtoDataManager
{
    void Init(ProtoTimeManager protoTimeManager);

    void StartLevel();

    void StopLevel();

    void PauseLevel();

    void ResumeLevel();

    int GetNbPlayedGames();

    float GetCurrentLevelTime();

    float GetTotalPlayedTime();

    float GetTotalAppTime();

    void AddObstacle(int nbObstacle);

    int GetLevelNbObstacle();

    int GetTotalNbObstacle();

    void AddBonus(int nbBonus);

    int GetLevelNbBonus();

    int GetTotalNbBonus();

    void SetLevelScore(int score);

    int GetLevelScore();

    void SetLevelProgress(float progress);

    float GetLevelProgress();

    /// <summary>
    /// Takes a difference, not the new balance: spending 30 is passed as -30.
    /// </summary>
    void ChangeSoftCurrencyBalance(int currencyChange);

    int GetSoftCurrencyBalance();

    /// <summary>
    /// May be 0, as with InactiveCounters, so check before dividing by it.
    /// </summary>
    int GetFps();
}
