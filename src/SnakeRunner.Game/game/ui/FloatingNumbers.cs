using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>
/// The numbers that rise and fade where something changed the crowd: "+1" over a cherry taken,
/// "−1" over a wall for each member it took. A fixed ring of world labels is reused, so showing
/// one builds nothing.
/// </summary>
public sealed class FloatingNumbers : Behaviour
{
    public const string Gained = "+1";
    public const string Lost = "\u22121";

    /// <summary>The number over a pickup that brought <paramref name="members"/> members.</summary>
    public static string Gain(int members) => members == 1 ? Gained : "+" + NumberText.Of(members);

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
    private int _next;

    /// <summary>
    /// Shows a number rising from a point, carried along by <paramref name="carrier"/> when one is
    /// given (a pickup's number runs on with the crowd); the oldest one gives way when all are showing.
    /// </summary>
    public void Show(Vector3 at, string text, Color color, Transform? carrier = null)
    {
        if (_labels.Length == 0)
            return;
        TextLabel label = _labels[_next];
        _age[_next] = 0f;
        _colors[_next] = color;
        _carriers[_next] = carrier;
        _offsets[_next] = carrier is null ? at : carrier.InverseTransformPoint(at);
        label.Transform.Position = at;
        label.Text = text;
        label.Color = color;
        label.Enabled = true;
        _next = (_next + 1) % _labels.Length;
    }

    protected override void Awake()
    {
        _labels = new TextLabel[capacity];
        _age = new float[capacity];
        _colors = new Color[capacity];
        _carriers = new Transform?[capacity];
        _offsets = new Vector3[capacity];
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
