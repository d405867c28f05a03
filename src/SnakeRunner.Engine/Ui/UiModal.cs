namespace SnakeRunner.Engine;

/// <summary>
/// Marks a screen that stands over the rest of the interface: while it shows, its images and text,
/// and those of everything after it in scene order, are drawn over all the text before it, where
/// otherwise every image is drawn first and every text after.
/// </summary>
public sealed class UiModal : Component
{
}
