namespace SnakeRunner.Engine;

/// <summary>
/// Marks a screen that stands over the rest of the interface: while it shows, its images and text
/// are drawn over everything else, text included, where otherwise every image is drawn first, in
/// scene order, and every text after.
/// </summary>
public sealed class UiModal : Component
{
}
