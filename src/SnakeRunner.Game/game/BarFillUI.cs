using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>A bar that shows its value as the fill of an image.</summary>
[DesignerOnly]
public sealed class BarFillUI : FloatValue
{
    public UiImage? _fillImage;
    private float _value;

    public override float value
    {
        get => _value;
        set
        {
            _value = value;
            if (_fillImage is not null)
                _fillImage.FillAmount = value;
        }
    }
}
