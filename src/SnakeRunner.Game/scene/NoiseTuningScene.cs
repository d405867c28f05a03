/*
 * Registering stores a builder under the scene's name, and that builder assembles the noise
 * preview from the runtime's shared assets. It creates a camera, three lines and a noise tool on
 * one preview object, then a canvas whose inputs are handed to the tool. Edits, the toggle and the
 * button therefore act on the tool, while a framing component receives the tool, camera, remaining
 * lines and status label. The tool has to exist before the toggle row and the button, since both
 * hook its methods to their clicks.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// The noise tuning tool's screen: the walk drawn as a line in the upper part, seven inputs below it with
/// their names beside them, and a button that walks the same setting again from new random rows.
/// </summary>
public static class NoiseTuningScene
{
    public const string Name = "NoiseTuning";

    /// <summary>
    /// Rows are placed from these values alone: row n starts at RowTop + n * RowStep. RowStep must
    /// stay above RowHeight or neighbouring inputs overlap; 43 against 38 leaves a gap of 5.
    /// </summary>
    private const float RowTop = 578f;
    private const float RowStep = 43f;
    private const float RowHeight = 38f;
    /// <summary>
    /// Captions end at 300 and boxes begin at 316, which leaves 16 units between a name and its
    /// input.
    /// </summary>
    private const float NameRight = 300f;
    private const float FieldLeft = 316f;
    private const float FieldWidth = 170f;
    private const float TextSize = 22f;

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    private static readonly Color NameColor = new(0.86f, 0.88f, 0.92f);
    private static readonly Color HintColor = new(0.6f, 0.64f, 0.72f);
    private static readonly Color ToggleOn = new(0.25f, 0.62f, 0.34f);
    private static readonly Color ToggleOff = new(0.18f, 0.2f, 0.25f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        GameAssets assets = GameAssets.Of(runtime);
        // A tool screen has no reason to redraw faster than the game does.
        runtime.Time.TargetFrameRate = 30;

        SceneObject cameraObject = runtime.CreateObject("Preview Camera");
        cameraObject.Tag = "MainCamera";
        // From above and to one side of the start, so the walk runs away up the screen at a slant: the
        // height shows against the shadow on the ground, the sideways drift in the shadow's bends.
        cameraObject.Transform.EulerAngles = new Vector3(34f, 55f, 0f);
        Camera camera = cameraObject.AddComponent(new Camera { FieldOfView = 40f, Background = new Color(0.12f, 0.14f, 0.19f) });

        SceneObject preview = runtime.CreateObject("Noise Preview");
        LineDisplay line = preview.AddComponent(new LineDisplay { Color = new Color(1f, 0.62f, 0.16f) });
        LineDisplay shadow = preview.CreateChild("Shadow").AddComponent(new LineDisplay { Color = new Color(0.45f, 0.5f, 0.6f, 0.8f) });
        LineDisplay outline = preview.CreateChild("Bounds").AddComponent(new LineDisplay { Color = new Color(0.32f, 0.36f, 0.44f, 0.8f) });

        SceneObject canvas = runtime.CreateObject("Tuning Canvas");
        Label(canvas, "Title", "Noise path tuning", new Vector2(270f, 36f), 32f, Color.White, TextAlignment.Center);
        // Starts blank because its text is left to the framing component, which is given this
        // label at the end of the build.
        TextLabel status = Label(canvas, "Status", "", new Vector2(270f, 548f), 18f, HintColor, TextAlignment.Center);

        SceneObject panel = canvas.CreateChild("Panel");
        // Sized for seven rows, which is six steps plus one row height, with a margin of 12 above
        // and below: 258 + 38 + 24 = 320, from 566 down to 886. Adding a row means changing the 6.
        panel.AddComponent(new UiRect { Rect = new Rect(20f, RowTop - 12f, 500f, RowStep * 6f + RowHeight + 24f) });
        panel.AddComponent(new UiImage { Color = PanelColor });

        // The tool is given only the main line; the shadow and bounds lines go to the framing
        // component instead.
        var tool = preview.AddComponent(new PathNoiseForTest
        {
            LineRendererPath = line,
            textureNoise = assets.Noise,
        });
        // The flights' designer curve, so the lift previews the arc the levels really use.
        tool.pathNoiseCurveSetting.curve = assets.Design.pathNoiseSettings.flight.curve;

        tool.inputNoiseNormal = Field(canvas, 0, "Sideways drift");
        tool.inputNoiseStepZ = Field(canvas, 1, "Sideways row step");
        tool.inputNoiseNormalY = Field(canvas, 2, "Vertical drift");
        tool.inputNoiseStepY = Field(canvas, 3, "Vertical row step");
        tool.inputDistanceBetween = Field(canvas, 4, "Step length");
        tool.toggleUseCurve = Toggle(canvas, 5, "Lift by curve", tool);
        tool.inputCurveMagnitude = Field(canvas, 6, "Curve height");
        // Holds the text inputs in screen order and leaves out the toggle on row 5, so the step
        // length is followed directly by the curve height on row 6.
        UiTextField?[] order =
        {
            tool.inputNoiseNormal, tool.inputNoiseStepZ, tool.inputNoiseNormalY, tool.inputNoiseStepY,
            tool.inputDistanceBetween, tool.inputCurveMagnitude,
        };
        // The remainder closes the ring: with six inputs, index 5 links to (5 + 1) % 6 = 0, the
        // first one. The entries are nullable only by declaration, as the rows above have just
        // filled them.
        for (int i = 0; i < order.Length; i++)
            order[i]!.Next = order[(i + 1) % order.Length];

        SceneObject again = canvas.CreateChild("New Walk");
        // The last row ends at 578 + 258 + 38 = 874, so a top of 880 clears it by 6. An extra row
        // would run into this button.
        again.AddComponent(new UiRect { Rect = new Rect(170f, 880f, 200f, 40f) });
        again.AddComponent(new UiImage { Color = new Color(0.26f, 0.34f, 0.5f) });
        again.AddComponent(new UiButton()).OnClick.Add(tool.Rebuild);
        // Label positions are screen coordinates even under a parent, so this is the button's
        // centre worked out by hand (170 + 100, 880 + 20) and must be moved along with the
        // rectangle.
        Label(again, "Text", "New walk", new Vector2(270f, 900f), TextSize, Color.White, TextAlignment.Center);
        Label(canvas, "Hint", "Click a value, type, then Enter or Tab", new Vector2(270f, 940f), 16f, HintColor, TextAlignment.Center);

        // The area from 70 to 525 lies between the title at 36 and the status line at 548, which
        // keeps the drawing off both.
        preview.AddComponent(new NoisePreviewFraming
        {
            tool = tool,
            previewCamera = camera,
            shadow = shadow,
            outline = outline,
            status = status,
            areaTop = 70f,
            areaBottom = 525f,
        });
    }

    /// <summary>
    /// Gives the vertical middle of a row counted from 0, for example 578 + 2 * 43 + 19 = 683 for
    /// row 2. Captions and values share it, so they line up.
    /// </summary>
    private static float RowCentre(int row) => RowTop + row * RowStep + RowHeight * 0.5f;

    /// <summary>
    /// Builds one row and returns its input for the caller to store in the tool. The name serves as
    /// both caption and object name, and the value text starts empty because no number is written
    /// here.
    /// </summary>
    private static UiTextField Field(SceneObject canvas, int row, string name)
    {
        Label(canvas, name, name, new Vector2(NameRight, RowCentre(row)), TextSize, NameColor, TextAlignment.Right);
        SceneObject box = canvas.CreateChild(name + " Field");
        box.AddComponent(new UiRect { Rect = new Rect(FieldLeft, RowTop + row * RowStep, FieldWidth, RowHeight) });
        UiImage background = box.AddComponent(new UiImage());
        TextLabel text = Label(box, "Text", "", new Vector2(FieldLeft + 12f, RowCentre(row)), TextSize, Color.White, TextAlignment.Left);
        return box.AddComponent(new UiTextField { Label = text, Background = background, MaxLength = 12 });
    }

    /// <summary>
    /// Needs the finished tool, because the click calls the tool and not the check box. The tool
    /// reaches the box through the reference returned here.
    /// </summary>
    private static CheckBoxColor Toggle(SceneObject canvas, int row, string name, PathNoiseForTest tool)
    {
        Label(canvas, name, name, new Vector2(NameRight, RowCentre(row)), TextSize, NameColor, TextAlignment.Right);
        SceneObject box = canvas.CreateChild(name + " Toggle");
        box.AddComponent(new UiRect { Rect = new Rect(FieldLeft, RowTop + row * RowStep, 64f, RowHeight) });
        UiImage image = box.AddComponent(new UiImage { Color = ToggleOff });
        TextLabel state = Label(box, "State", "off", new Vector2(FieldLeft + 32f, RowCentre(row)), TextSize, Color.White, TextAlignment.Center);
        var toggle = box.AddComponent(new CheckBoxColor { inableSpt = ToggleOn, disableSpt = ToggleOff, image = image });
        box.AddComponent(new ToggleText { toggle = toggle, label = state });
        box.AddComponent(new UiButton()).OnClick.Add(tool.ToggleCurve);
        return toggle;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 position, float size, Color color, TextAlignment alignment) =>
        parent.CreateChild(name).AddComponent(new TextLabel { Text = text, ScreenPosition = position, FontSize = size, Color = color, Alignment = alignment });

    /// <summary>Writes "on" or "off" on a toggle as its state changes.</summary>
    private sealed class ToggleText : Behaviour
    {
        public CheckBoxColor? toggle;
        public TextLabel? label;

        /// <summary>
        /// Reads the state on every late update instead of listening for clicks, so the word also
        /// follows a change that did not come from the button.
        /// </summary>
        protected override void LateUpdate()
        {
            if (toggle is not null && label is not null)
                label.Text = toggle.isInable ? "on" : "off";
        }
    }
}
