using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>A two-state toggle that tints an image and remembers its state.</summary>
public sealed class CheckBoxColor : Behaviour
{
    public Color inableSpt = Color.White;
    public Color disableSpt = Color.Gray;
    public UiImage? image;
    private bool _isInable;

    public bool isInable => _isInable;

    public void IsInable(bool inable)
    {
        _isInable = inable;
        if (image is not null)
            image.Color = inable ? inableSpt : disableSpt;
    }
}
