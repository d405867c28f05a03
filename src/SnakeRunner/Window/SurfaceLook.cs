using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Everything about a material that changes how its surface is drawn, as a value: two materials
/// that look the same batch together even when they are separate copies of one template.
/// </summary>
internal readonly record struct SurfaceLook(
    Vector4 Color,
    ImageData? Texture,
    Vector4 TextureTransform,
    bool Themed,
    Vector4 NextColor,
    Vector4 ThemeCircle,
    int RenderQueue)
{
    public const string ThemeShader = "Theme";
    public const string BaseColorProperty = "_BaseColor";
    public const string NextColorProperty = "_NextColor";
    public const string CentreProperty = "_playerPOSITION";
    public const string RadiusProperty = "_playerRadios";

    /// <summary>A renderer slot without a material draws plain white.</summary>
    public static readonly SurfaceLook Plain = new(Vector4.One, null, new Vector4(1f, 1f, 0f, 0f), false, Vector4.One, Vector4.Zero, 2000);

    public bool Transparent => RenderQueue >= 3000;

    public static SurfaceLook From(Material? material)
    {
        if (material is null)
            return Plain;
        Vector4 color = material.Color.ToVector4();
        var uv = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        bool themed = material.Shader == ThemeShader || material.HasProperty(BaseColorProperty) || material.HasProperty(NextColorProperty);
        if (!themed)
            return new SurfaceLook(color, material.MainTexture, uv, false, Vector4.One, Vector4.Zero, material.RenderQueue);

        Vector4 baseColor = material.HasProperty(BaseColorProperty) ? material.GetVector(BaseColorProperty) : color;
        Vector4 next = material.HasProperty(NextColorProperty) ? material.GetVector(NextColorProperty) : baseColor;
        Vector4 centre = material.GetVector(CentreProperty);
        // The shader compares against positions in the mirrored GL world, so the centre is mirrored too.
        Vector3 glCentre = GlSpace.Mirror(new Vector3(centre.X, centre.Y, centre.Z));
        float radius = material.GetFloat(RadiusProperty);
        return new SurfaceLook(baseColor, material.MainTexture, uv, true, next, new Vector4(glCentre, radius), material.RenderQueue);
    }

    /// <summary>
    /// The colour the surface shows at a GL-space point before texture and light, as the lit shader
    /// works it out: the next colour strictly inside the circle, the base colour elsewhere.
    /// </summary>
    public Vector4 TintAt(Vector3 glPoint)
    {
        if (Themed && Vector3.Distance(glPoint, new Vector3(ThemeCircle.X, ThemeCircle.Y, ThemeCircle.Z)) < ThemeCircle.W)
            return NextColor;
        return Color;
    }
}
