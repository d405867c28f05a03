namespace SnakeRunner.Game.Content;

/// <summary>
/// The names of the game's animation clips and of the member's state machine states and parameters;
/// code plays and sets them by these names, so the values never change.
/// </summary>
public static class AnimationNames
{
    // The member's state machine: states, the bool "Run" and the triggers "Jump", "Land" and "Dance".
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string Dance = "Dance";

    /// <summary>The clip that shows the head member enlarged.</summary>
    public const string BigStickman = "BigStickman";

    /// <summary>The shake of a breakable object (block, double cherry) before it falls apart.</summary>
    public const string HitBlock = "HitBlock";

    /// <summary>The pop of a double cherry when it is taken.</summary>
    public const string Take = "Take";

    /// <summary>The wobble of a numbered wall when the crowd hits it.</summary>
    public const string WallHit = "WallHit";

    /// <summary>The black flash over the screen between a level and the next (built by the game canvas).</summary>
    public const string Flash = "Flash";
}
