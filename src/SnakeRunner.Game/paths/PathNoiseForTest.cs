using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// The noise tuning tool: seven inputs hold a noise setting, and every committed edit walks the noise
/// image with it from the origin and shows the walk as a line, so a designer sees the shape at once.
/// The inputs are remembered in the preferences between sessions.
/// </summary>
public sealed class PathNoiseForTest : Behaviour
{
    public const string NoiseNormalKey = "editorNoiseNormal";
    public const string NoiseStepZKey = "editorNoiseStepZ";
    public const string NoiseNormalYKey = "editorNoiseNormalY";
    public const string NoiseStepYKey = "editorNoiseStepY";
    public const string DistanceBetweenKey = "editorDistanceBetween";
    public const string UseCurveKey = "editorUseCurve";
    public const string CurveMagnitudeKey = "editorCurveMagnitude";

    public const float DefaultNoiseNormal = 10f;
    public const int DefaultNoiseStepZ = 3;
    public const float DefaultNoiseNormalY = 5f;
    public const int DefaultNoiseStepY = 2;
    public const float DefaultDistanceBetween = 5f;
    public const float DefaultCurveMagnitude = 50f;

    /// <summary>More steps than a preview can usefully show; a step length that asks for more is refused.</summary>
    public const int MaxSteps = 4096;

    /// <summary>The largest row step a field takes.</summary>
    public const int MaxRowStep = 1024;

    public LineDisplay? LineRendererPath;
    public float pathTargetLenght = 120f;
    public bool useCurve;
    public PathNoiseCurveSetting pathNoiseCurveSetting = new();
    public bool updateAuto = true;
    public ImageData? textureNoise;
    public int _coutPoint;

    public UiTextField? inputNoiseNormal;
    public UiTextField? inputNoiseStepZ;
    public UiTextField? inputNoiseNormalY;
    public UiTextField? inputNoiseStepY;
    public UiTextField? inputDistanceBetween;
    public CheckBoxColor? toggleUseCurve;
    public UiTextField? inputCurveMagnitude;

    private PathNoise? _walker;
    private Vector3[] _shown = Array.Empty<Vector3>();
    private Action<UiTextField>? _onCommitted;

    /// <summary>Raised after every rebuild, once the line shows the new points.</summary>
    public event Action? rebuilt;

    /// <summary>The points the line shows, from the last rebuild.</summary>
    public ReadOnlySpan<Vector3> Points => _shown;

    protected override void Start()
    {
        _onCommitted = OnInputCommitted;
        foreach (UiTextField? field in Fields())
        {
            if (field is not null)
                field.Committed += _onCommitted;
        }
        LoadPreferences();
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (_onCommitted is null)
            return;
        foreach (UiTextField? field in Fields())
        {
            if (field is not null)
                field.Committed -= _onCommitted;
        }
    }

    protected override void OnApplicationQuit() => Runtime.Prefs.Save();

    /// <summary>Fills the inputs from the preferences, with the defaults for keys never saved.</summary>
    public void LoadPreferences()
    {
        PreferenceStore prefs = Runtime.Prefs;
        Show(inputNoiseNormal, prefs.GetFloat(NoiseNormalKey, DefaultNoiseNormal));
        Show(inputNoiseStepZ, prefs.GetInt(NoiseStepZKey, DefaultNoiseStepZ));
        Show(inputNoiseNormalY, prefs.GetFloat(NoiseNormalYKey, DefaultNoiseNormalY));
        Show(inputNoiseStepY, prefs.GetInt(NoiseStepYKey, DefaultNoiseStepY));
        Show(inputDistanceBetween, prefs.GetFloat(DistanceBetweenKey, DefaultDistanceBetween));
        toggleUseCurve?.IsInable(prefs.GetInt(UseCurveKey, 0) == 1);
        Show(inputCurveMagnitude, prefs.GetFloat(CurveMagnitudeKey, DefaultCurveMagnitude));
    }

    /// <summary>Flips the curve toggle and rebuilds as any other committed edit does.</summary>
    public void ToggleCurve()
    {
        if (toggleUseCurve is null)
            return;
        toggleUseCurve.IsInable(!toggleUseCurve.isInable);
        if (updateAuto)
            Rebuild();
    }

    /// <summary>
    /// Reads the inputs into the setting (text that is not a usable number keeps the last good value and
    /// tints its field), saves all seven preferences, walks the noise from the origin and shows the walk,
    /// lifted by the curve when it is on.
    /// </summary>
    public void Rebuild()
    {
        PathNoiseCurveSetting s = pathNoiseCurveSetting;
        s.noiseNormalZ = ReadFloat(inputNoiseNormal, s.noiseNormalZ, static _ => true);
        s.noiseStepZ = ReadSteps(inputNoiseStepZ, s.noiseStepZ);
        s.noiseNormalY = ReadFloat(inputNoiseNormalY, s.noiseNormalY, static _ => true);
        s.noiseStepY = ReadSteps(inputNoiseStepY, s.noiseStepY);
        // A step length of zero or one far too short for the length would never end the walk.
        s.distanceBetween = ReadFloat(inputDistanceBetween, s.distanceBetween, d => d > 0f && pathTargetLenght / d <= MaxSteps);
        s.curveMagnitude = ReadFloat(inputCurveMagnitude, s.curveMagnitude, static _ => true);
        if (toggleUseCurve is not null)
            useCurve = toggleUseCurve.isInable;
        SavePreferences();

        if (textureNoise is not { Width: > 0, Height: > 0 })
        {
            Log.Warning("The noise tuning tool has no noise image; there is nothing to preview.");
            return;
        }
        List<Vector3> points = Walk();
        if (useCurve && s.curve is { } curve)
        {
            int n = points.Count;
            for (int k = 0; k < n; k++)
                points[k] += new Vector3(0f, curve.Evaluate(k / (float)(n - 1)) * s.curveMagnitude, 0f);
        }
        if (_shown.Length != points.Count)
            _shown = new Vector3[points.Count];
        CollectionsMarshal.AsSpan(points).CopyTo(_shown);
        LineRendererPath?.SetPositions(_shown);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Noise preview: {_shown.Length} points, sideways {s.noiseNormalZ} every {s.noiseStepZ} rows, vertical {s.noiseNormalY} every {s.noiseStepY} rows, step {s.distanceBetween}, curve {(useCurve ? s.curveMagnitude.ToString(CultureInfo.InvariantCulture) : "off")}."));
        rebuilt?.Invoke();
    }

    private void OnInputCommitted(UiTextField field)
    {
        if (updateAuto)
            Rebuild();
    }

    private void SavePreferences()
    {
        PathNoiseCurveSetting s = pathNoiseCurveSetting;
        PreferenceStore prefs = Runtime.Prefs;
        prefs.SetFloat(NoiseNormalKey, s.noiseNormalZ);
        prefs.SetInt(NoiseStepZKey, s.noiseStepZ);
        prefs.SetFloat(NoiseNormalYKey, s.noiseNormalY);
        prefs.SetInt(NoiseStepYKey, s.noiseStepY);
        prefs.SetFloat(DistanceBetweenKey, s.distanceBetween);
        prefs.SetInt(UseCurveKey, useCurve ? 1 : 0);
        prefs.SetFloat(CurveMagnitudeKey, s.curveMagnitude);
    }

    // The game's own generator walks the image, so the preview is exactly the road a level would get.
    private List<Vector3> Walk()
    {
        if (_walker is null)
        {
            _walker = SceneObject.AddComponent(new PathNoise { createOnStart = false });
            _walker.Enabled = false;
        }
        _walker.noiseSetting = pathNoiseCurveSetting;
        _walker.pathTargetLenght = pathTargetLenght;
        _walker.textureNoise = textureNoise;
        _walker._startPoint = Vector3.Zero;
        List<Vector3> points = _walker.ListOfNoisePathPoint();
        _coutPoint = _walker._coutPoint;
        return points;
    }

    private UiTextField?[] Fields() =>
        new[] { inputNoiseNormal, inputNoiseStepZ, inputNoiseNormalY, inputNoiseStepY, inputDistanceBetween, inputCurveMagnitude };

    private static void Show(UiTextField? field, float value)
    {
        if (field is null)
            return;
        field.Text = value.ToString(CultureInfo.InvariantCulture);
        field.Invalid = false;
    }

    private static float ReadFloat(UiTextField? field, float lastGood, Func<float, bool> usable)
    {
        if (field is null)
            return lastGood;
        bool ok = TryParse(field.Text, out float value) && usable(value);
        field.Invalid = !ok;
        return ok ? value : lastGood;
    }

    // Row steps are whole rows, either way up the image: a fraction, a step of 0 (a walk that never
    // moves on) or one too large is refused and shown red rather than cut to something the field does not show.
    private static int ReadSteps(UiTextField? field, int lastGood)
    {
        if (field is null)
            return lastGood;
        bool ok = int.TryParse(field.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                  && value != 0 && Math.Abs(value) <= MaxRowStep;
        field.Invalid = !ok;
        return ok ? value : lastGood;
    }

    private static bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
