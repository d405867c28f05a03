/*
 * Reuses a label's encoded bytes from frame to frame. Each frame calls BeginFrame, then For for
 * the labels it draws, then EndFrame, which drops entries not stamped with the current frame
 * number.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>Each label's encoded text, kept while the label is drawn and forgotten the frame it is not.</summary>
internal sealed class LabelTexts
{
    private readonly Dictionary<TextLabel, LabelText> _texts = new();
    private readonly List<TextLabel> _gone = new();
    private int _frame;

    public void BeginFrame() => _frame++;

    public LabelText For(TextLabel label)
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

    public void EndFrame()
    {
        foreach ((TextLabel label, LabelText text) in _texts)
        {
            if (text.LastFrame != _frame)
                _gone.Add(label);
        }
        foreach (TextLabel label in _gone)
            _texts.Remove(label);
        // Emptied so the reused list does not keep forgotten labels alive.
        _gone.Clear();
    }
}
