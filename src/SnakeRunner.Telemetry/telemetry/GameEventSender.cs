using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The game's event sender, with the operations the game controller calls. A later issue (the event
/// sender and catalogue) fills in the sending; until then every call does nothing.
/// </summary>
public class GameEventSender : Behaviour
{
    public void SendApplicationStartEvent(int maxLevel)
    {
    }

    public void SendStartLevelEvent(int levelId, int levelMaxObstacle, int levelMaxBonus)
    {
    }

    public void SendLevelScoreChangeEvent(int levelId, int score)
    {
    }

    public void SendEndLevelEvent(int levelId, bool win)
    {
    }
}
