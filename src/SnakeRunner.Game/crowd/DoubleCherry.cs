using System.Collections;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// The controller of a pickup or a block that breaks: when a block is hit its pieces turn red while
/// the "HitBlock" clip plays, then fall apart under physics.
/// </summary>
public sealed class DoubleCherry : Behaviour
{
    private const string BaseColor = "_BaseColor";
    private const float PieceMass = 20f;

    public ClipPlayer? anim;
    public SceneObject? star;

    /// <summary>The shadow under the cherry, taken away with it so it does not stay on the road.</summary>
    public SceneObject? shadow;
    public Transform? normalPieces;
    public Transform? physicPieces;
    public Color redColor = Color.Red;
    public Material? redMaterial;

    /// <summary>
    /// Doesn't start the clip itself; the caller plays "HitBlock" first, and the tint runs
    /// alongside it by game time.
    /// </summary>
    public void DestroyAnimation() => StartRoutine(Break());

    protected override void Start() => anim = GetComponent<ClipPlayer>();

    private IEnumerator Break()
    {
        anim ??= GetComponent<ClipPlayer>();
        if (normalPieces is null || normalPieces.ChildCount == 0)
        {
            Log.Warning($"DoubleCherry '{Name}': no pieces to break.");
            yield break;
        }
        Material? source = normalPieces.GetChild(0).SceneObject.GetComponent<Renderer>()?.Material;
        redMaterial = source is null ? new Material("Pieces") : new Material(source);
        Color initial = redMaterial.GetColor(BaseColor, redMaterial.Color);
        foreach (Transform piece in normalPieces.Children)
        {
            if (piece.SceneObject.GetComponent<Renderer>() is { } renderer)
                renderer.Material = redMaterial;
        }
        float t0 = Time.GameTime;
        float length = anim?.GetClipLength(AnimationNames.HitBlock) ?? 0f;
        while (Time.GameTime < t0 + length)
        {
            redMaterial.SetColor(BaseColor, Color.Lerp(initial, redColor, (Time.GameTime - t0) / length));
            yield return null;
        }
        if (anim is not null)
            Destroy(anim);
        foreach (Transform piece in normalPieces.Children)
        {
            piece.SceneObject.AddComponent(new MeshCollider { Convex = true });
            piece.SceneObject.AddComponent(new Rigidbody { Mass = PieceMass });
        }
    }
}
