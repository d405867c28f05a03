/*
 * Swaps one image between three sprites and keeps no flag of its own: both properties work out
 * their state by comparing the image's current sprite with one of theirs, so setting either
 * replaces what the other showed.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>A toggle with three looks: enabled, disabled and highlighted.</summary>
public sealed class SpritInable : Behaviour
{
    public Sprite? inableSpt;
    public Sprite? disableSpt;
    public Sprite? highSpt;
    public UiImage? image;

    public bool IsInable
    {
        get => image is not null && image.Sprite == inableSpt;
        set
        {
            if (image is not null)
                image.Sprite = value ? inableSpt : disableSpt;
        }
    }

    /// <summary>
    /// Clearing the highlight shows the enabled sprite, even if the disabled one was showing
    /// before.
    /// </summary>
    public bool IsHigh
    {
        get => image is not null && image.Sprite == highSpt;
        set
        {
            if (image is not null)
                image.Sprite = value ? highSpt : inableSpt;
        }
    }
}
