using System.Globalization;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Crowds;

/// <summary>A numbered wall: each member that runs into it costs one from its count, and it breaks at 0.</summary>
public sealed class WallObstacle : Behaviour, INumberedExtra
{
    public Prefab? piecesTemplate;
    public int number = 5;
    public Material[] materials = Array.Empty<Material>();
    public Renderer[] _renderers = Array.Empty<Renderer>();
    public ClipPlayer? wallAnimation;
    public TextLabel? numText;

    /// <summary>The number's colour on each look, so it stays readable on every wall colour; empty keeps the label's own.</summary>
    public Color[] labelColors = Array.Empty<Color>();
    private Material?[] _looks = [];
    private int _lookIndex;
    private float _flashLeft;

    /// <summary>Seconds a hit lights the wall up.</summary>
    public const float FlashSeconds = 0.15f;

    /// <summary>The count as the label shows it; writing it also picks the wall's look by strength.</summary>
    public int num
    {
        get => numText is not null && int.TryParse(numText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : number;
        set
        {
            number = value;
            if (numText is not null)
                numText.Text = NumberText.Of(value);
            ApplyLook(num / 2);
        }
    }

    /// <summary>The number the layout drew for the wall, before any member took from it; the count it had at its start otherwise.</summary>
    public int drawnNumber { get; private set; }

    /// <summary>One number of the band's draw; a single wall has no multiplier.</summary>
    public void Number(RandomSource random, int multiplier, WallNumbers numbers, float crowdByThen) =>
        num = drawnNumber = numbers.Draw(random, crowdByThen);

    /// <summary>One member's hit: the count drops, the wall plays its hit, and at 0 it is gone. True when it broke.</summary>
    public bool TakeHit()
    {
        num = num - 1;
        wallAnimation?.Play();
        if (num > 0)
            return false;
        Destroy(SceneObject);
        return true;
    }

    /// <summary>Lights the wall up for a moment: the player sees which wall took the member.</summary>
    public void Flash()
    {
        if (Runtime.Motion.Flashes)
            _flashLeft = FlashSeconds;
    }

    protected override void Update()
    {
        if (_flashLeft <= 0f || materials.Length == 0)
            return;
        _flashLeft = Math.Max(0f, _flashLeft - Time.DeltaTime);
        Color look = materials[_lookIndex].Color;
        Color lit = Color.Lerp(look, Color.White, 0.6f * _flashLeft / FlashSeconds);
        foreach (Material? own in _looks)
        {
            if (own is null)
                continue;
            own.Color = lit;
            own.SetColor(Content.ContentMaterials.BaseColor, lit);
        }
    }

    protected override void Start()
    {
        wallAnimation = GetComponent<ClipPlayer>();
        numText ??= GetComponentInChildren<TextLabel>(true);
        num = number;
        if (drawnNumber == 0)
            drawnNumber = number;
    }

    private void ApplyLook(int index)
    {
        if (materials.Length == 0)
            return;
        if (index < 0 || index >= materials.Length)
        {
            Log.Warning($"WallObstacle '{Name}': no look for count {num}; using the nearest one.");
            index = Math.Clamp(index, 0, materials.Length - 1);
        }
        _lookIndex = index;
        if (numText is not null && index < labelColors.Length)
            numText.Color = labelColors[index];
        if (_looks.Length != _renderers.Length)
            _looks = new Material?[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            // Each renderer gets its own copy of the look once; a hit only recolours that copy.
            Renderer renderer = _renderers[i];
            if (_looks[i] is { } own && renderer.Material == own)
                own.CopyFrom(materials[index]);
            else
                renderer.Material = _looks[i] = new Material(materials[index]);
        }
    }
}
