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

        /// <summary>Copies of the working material that keep one road's own tiling; they follow every change of it.</summary>
        private readonly List<Material> _tiledCopies = new();

        public Material? Material => _tmpMaterial;

        /// <summary>A fresh working copy of the template showing colour <paramref name="index"/>.</summary>
        public void MColorInitialized(int index)
        {
            _tmpMaterial = _generatorMaterial is null ? new Material(materialTag.ToString()) : new Material(_generatorMaterial);
            _tiledCopies.Clear();
            BaseColor(index);
        }

        public void BaseColor(int index) => SetColor(BaseColorProperty, ColorAt(index));

        public void NextColor(int index) => SetColor(NextColorProperty, ColorAt(index));

        public void PlayerPOSITION(Vector3 centerPosition)
        {
            var position = new Vector4(centerPosition, 0f);
            _tmpMaterial?.SetVector(PositionProperty, position);
            foreach (Material copy in _tiledCopies)
                copy.SetVector(PositionProperty, position);
        }

        public void PlayerRadios(float radios)
        {
            _tmpMaterial?.SetFloat(RadiusProperty, radios);
            foreach (Material copy in _tiledCopies)
                copy.SetFloat(RadiusProperty, radios);
        }

        /// <summary>
        /// The working material for one road: roads of different lengths need different tilings, which
        /// one shared material cannot hold, so each gets a copy that the theme keeps in step.
        /// </summary>
        public Material TiledCopy(Vector2 mainTextureScale)
        {
            Material copy = new(_tmpMaterial!) { MainTextureScale = mainTextureScale };
            _tiledCopies.Add(copy);
            return copy;
        }

        private void SetColor(string property, Color color)
        {
            _tmpMaterial?.SetColor(property, color);
            foreach (Material copy in _tiledCopies)
                copy.SetColor(property, color);
        }

        /// <summary>The colour at the theme index; an entry shorter than the first one repeats its colours rather than failing.</summary>
        public Color ColorAt(int index) => colors.Length == 0 ? Color.White : colors[index % colors.Length];
    }
}
