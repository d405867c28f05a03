using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

public partial class StageColor
{
    /// <summary>One palette entry: the colours of one kind of surface, indexed by the shared theme index, and its working material.</summary>
    public sealed class MaterialColor
    {
        public const string BaseColorProperty = "_BaseColor";
        public const string NextColorProperty = "_NextColor";
        public const string PositionProperty = "_playerPOSITION";
        public const string RadiusProperty = "_playerRadios";

        public MatColorType materialTag;
        public Color[] colors = new Color[3];
        public Material? _generatorMaterial;
        public Material? _tmpMaterial;

        public Material? Material => _tmpMaterial;

        /// <summary>A fresh working copy of the template showing colour <paramref name="index"/>.</summary>
        public void MColorInitialized(int index)
        {
            _tmpMaterial = _generatorMaterial is null ? new Material(materialTag.ToString()) : new Material(_generatorMaterial);
            BaseColor(index);
        }

        public void BaseColor(int index) => _tmpMaterial?.SetColor(BaseColorProperty, ColorAt(index));

        public void NextColor(int index) => _tmpMaterial?.SetColor(NextColorProperty, ColorAt(index));

        public void PlayerPOSITION(Vector3 centerPosition) => _tmpMaterial?.SetVector(PositionProperty, new Vector4(centerPosition, 0f));

        public void PlayerRadios(float radios) => _tmpMaterial?.SetFloat(RadiusProperty, radios);

        /// <summary>The colour at the theme index; an entry shorter than the first one repeats its colours rather than failing.</summary>
        public Color ColorAt(int index) => colors.Length == 0 ? Color.White : colors[index % colors.Length];
    }
}
