namespace SnakeRunner.Game.Paths;

/// <summary>What meeting one of a kind of extras does to the crowd; the kind's amount says how much where it counts.</summary>
public enum ExtraEffect
{
    /// <summary>The crowd gains the kind's amount in members.</summary>
    Grow,

    /// <summary>A numbered wall: each member that runs into it is lost and takes one off the wall's number.</summary>
    CostsMembers,

    /// <summary>A deadly block: the whole crowd collapses.</summary>
    Collapse,

    /// <summary>The score rises by the kind's amount.</summary>
    Score,
}
