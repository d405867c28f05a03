using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>A two-state toggle that swaps the sprite of an image.</summary>
[DesignerOnly]
public sealed class CheckBox : Behaviour
{
    public Sprite? inableSpt;
    public Sprite? disableSpt;
    public UiImage? image;

    public void IsInable(bool inable)
    {
        if (image is not null)
            image.Sprite = inable ? inableSpt : disableSpt;
    }
}
