using SnakeRunner.Engine;

namespace SnakeRunner.Game.Crowds;

public sealed partial class CrowdRealSnake
{
    /// <summary>A colour group as the designers set it: its name and the material variants of that colour.</summary>
    public sealed class Mat
    {
        public string name = "";
        public Material[] material = Array.Empty<Material>();

        public MaterialColors matColor => StringToEnum();

        /// <summary>Any name but the three known ones counts as blue.</summary>
        public MaterialColors StringToEnum() => name switch
        {
            "Red" => MaterialColors.red,
            "Green" => MaterialColors.green,
            _ => MaterialColors.blue,
        };
    }
}
