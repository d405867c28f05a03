using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The stage's colour themes, with what the game controller calls. The colour-theme issue fills in
/// <see cref="Initialized"/>, which picks a fresh colour set for the next stage; until then it does nothing.
/// </summary>
public class StageColor : Behaviour
{
    public void Initialized()
    {
    }

    /// <summary>The road colour of the theme the coming level uses; white until themes exist.</summary>
    public Color PathRoadColor() => Color.White;
}
