using System.Numerics;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>
/// Draws text labels over the scene. Screen labels are placed in a 540 x 960 reference frame stretched
/// to the window, and sized by the smaller of the two stretch factors so text keeps its shape.
/// </summary>
internal sealed unsafe class TextOverlay
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private readonly Dictionary<TextLabel, LabelText> _texts = new();
    private readonly List<TextLabel> _gone = new();
    private int _frame;

    public void Draw(IReadOnlyList<TextLabel> labels, int width, int height, Matrix4x4? viewProjection)
    {
        _frame++;
        Font font = Raylib.GetFontDefault();
        float sx = width / ReferenceWidth;
        float sy = height / ReferenceHeight;
        float scale = MathF.Min(sx, sy);
        for (int i = 0; i < labels.Count; i++)
        {
            TextLabel label = labels[i];
            Vector2 centre;
            if (!label.InWorld)
                centre = new Vector2(label.ScreenPosition.X * sx, label.ScreenPosition.Y * sy);
            else if (viewProjection is not { } vp || !GlSpace.TryWorldToScreen(label.Transform.Position, vp, width, height, out centre))
                continue;

            LabelText text = TextFor(label);
            float size = label.FontSize * scale;
            // raylib's own text drawing spaces letters by a tenth of the size for its 10-pixel font.
            float spacing = size / 10f;
            fixed (byte* bytes = text.Bytes)
            {
                Vector2 extent = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
                Raylib.DrawTextEx(font, (sbyte*)bytes, centre - extent * 0.5f, size, spacing, ColorBytes.ToRaylib(label.Color));
            }
        }
        ForgetGone();
    }

    private LabelText TextFor(TextLabel label)
    {
        if (!_texts.TryGetValue(label, out LabelText? text))
        {
            text = new LabelText();
            _texts.Add(label, text);
        }
        text.Update(label.Text);
        text.LastFrame = _frame;
        return text;
    }

    private void ForgetGone()
    {
        foreach ((TextLabel label, LabelText text) in _texts)
        {
            if (text.LastFrame != _frame)
                _gone.Add(label);
        }
        foreach (TextLabel label in _gone)
            _texts.Remove(label);
        _gone.Clear();
    }
}
