using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>
/// The numbers that rise and fade where something changed the crowd: "+1" over a cherry taken,
/// "−1" over a wall for each member it took. Changes of one kind that follow each other within
/// <see cref="MergeSeconds"/> add up in one number ("−7"), so a wall's hits read as one count
/// instead of a stack of glyphs. A fixed ring of world labels is reused, so showing one builds nothing.
/// </summary>
public sealed class FloatingNumbers : Behaviour
{
    public const string Gained = "+1";
    public const string Lost = "\u22121";

    /// <summary>The longest pause between two changes of one kind that still shows them as one number.</summary>
    public const float MergeSeconds = 0.3f;

    public static readonly Color GainColor = new(0.45f, 1f, 0.5f);
    public static readonly Color LossColor = new(1f, 0.35f, 0.3f);

    public int capacity = 24;
    public float riseSpeed = 2.2f;
    public float lifetime = 0.9f;
    public float fontSize = 110f;

    private TextLabel[] _labels = [];
    private float[] _age = [];
    private Color[] _colors = [];
    private Transform?[] _carriers = [];
    private Vector3[] _offsets = [];
    private int[] _amounts = [];
    private int _next;
    private int _lastGain = -1;
    private int _lastLoss = -1;
    private float _lastGainAt;
    private float _lastLossAt;

    /// <summary>
    /// Shows a change of the crowd by <paramref name="change"/> members, green and rising for a gain,
    /// red for a loss; within <see cref="MergeSeconds"/> of the last change of the same kind it adds to
    /// that number and starts it again from <paramref name="at"/>.
    /// </summary>
    public void ShowChange(Vector3 at, int change, Transform? carrier = null)
    {
        if (change == 0 || _labels.Length == 0)
            return;
        bool gain = change > 0;
        int last = gain ? _lastGain : _lastLoss;
        float lastAt = gain ? _lastGainAt : _lastLossAt;
        float now = Time.GameTime;
        bool merged = last >= 0 && _labels[last].Enabled && now - lastAt <= MergeSeconds && Math.Sign(_amounts[last]) == Math.Sign(change);
        int slot = merged ? last : _next;
        int total = merged ? Saturating.Add(_amounts[last], change) : change;
        Place(slot, at, NumberText.Signed(total), gain ? GainColor : LossColor, carrier);
        _amounts[slot] = total;
        if (!merged)
            _next = (_next + 1) % _labels.Length;
        if (gain)
        {
            _lastGain = slot;
            _lastGainAt = now;
        }
        else
        {
            _lastLoss = slot;
            _lastLossAt = now;
        }
    }

    /// <summary>
    /// Shows a number rising from a point, as given and never added to, carried along by
    /// <paramref name="carrier"/> when one is given (a pickup's number runs on with the crowd); the
    /// oldest one gives way when all are showing.
    /// </summary>
    public void Show(Vector3 at, string text, Color color, Transform? carrier = null)
    {
        if (_labels.Length == 0)
            return;
        Place(_next, at, text, color, carrier);
        _amounts[_next] = 0;
        _next = (_next + 1) % _labels.Length;
    }

    private void Place(int slot, Vector3 at, string text, Color color, Transform? carrier)
    {
        TextLabel label = _labels[slot];
        _age[slot] = 0f;
        _colors[slot] = color;
        _carriers[slot] = carrier;
        _offsets[slot] = carrier is null ? at : carrier.InverseTransformPoint(at);
        label.Transform.Position = at;
        label.Text = text;
        label.Color = color;
        label.Enabled = true;
    }

    protected override void Awake()
    {
        _labels = new TextLabel[capacity];
        _age = new float[capacity];
        _colors = new Color[capacity];
        _carriers = new Transform?[capacity];
        _offsets = new Vector3[capacity];
        _amounts = new int[capacity];
        for (int i = 0; i < capacity; i++)
        {
            SceneObject o = SceneObject.CreateChild($"Number {i}");
            _labels[i] = o.AddComponent(new TextLabel { InWorld = true, FontSize = fontSize, Enabled = false });
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _labels.Length; i++)
        {
            TextLabel label = _labels[i];
            if (!label.Enabled)
                continue;
            _age[i] += dt;
            if (_age[i] >= lifetime)
            {
                label.Enabled = false;
                continue;
            }
            Vector3 from = _carriers[i] is { SceneObject.IsDestroyed: false } carrier ? carrier.TransformPoint(_offsets[i]) : _offsets[i];
            label.Transform.Position = from + Vector3.UnitY * (riseSpeed * _age[i]);
            float fade = 1f - Mathf.Clamp01((_age[i] - lifetime * 0.4f) / (lifetime * 0.6f));
            label.Color = _colors[i].WithAlpha(fade);
        }
    }
}
