/*
 * Checks how a SurfaceLook built from a Material picks the colour at a point and carries the
 * texture transform. Theme supplies a two-colour material with its circle centred at (2, 0, 10) in
 * engine space; the tests set a radius, convert with SurfaceLook.From and query TintAt. TintAt
 * takes GL positions, so engine points pass through GlSpace first.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class SurfaceLookTests
{
    private static readonly Color Base = new(0.9f, 0.5f, 0.2f);
    private static readonly Color Next = new(0.2f, 0.6f, 0.9f);

    private static Material Theme(string shader = SurfaceLook.ThemeShader)
    {
        var material = new Material("Road", shader);
        material.SetColor(SurfaceLook.BaseColorProperty, Base);
        material.SetColor(SurfaceLook.NextColorProperty, Next);
        material.SetVector(SurfaceLook.CentreProperty, new Vector4(2f, 0f, 10f, 0f));
        return material;
    }

    /// <summary>
    /// With radius 5, z 14.9 is 4.9 from the centre and inside, while z 15.1 is 5.1 away and
    /// outside. The z -10 case is 20 away and would pass for the centre if a sign were lost. Radius
    /// 0 shows no next colour, even at the centre itself.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 10f, 5f, true)]
    [InlineData(2f, 0f, 14.9f, 5f, true)]
    [InlineData(2f, 0f, 15.1f, 5f, false)]
    [InlineData(2f, 0f, -10f, 5f, false)]
    [InlineData(-2f, 0f, 10f, 5f, true)]
    [InlineData(2f, 0f, 10f, 0f, false)]
    public void The_next_colour_shows_within_the_radius_of_the_world_centre_at_the_vertex_the_GPU_places(float x, float y, float z, float radius, bool next)
    {
        Material material = Theme();
        material.SetFloat(SurfaceLook.RadiusProperty, radius);
        SurfaceLook look = SurfaceLook.From(material);
        // The shader sees a vertex where the GL model matrix puts it, here a road piece moved along z.
        var local = new Vector3(x, y, z - 4f);
        // The move of +4 cancels the -4 in local, so the vertex stands at (x, y, z) in the engine
        // world.
        Vector3 gl = Vector3.Transform(local, GlSpace.Model(Matrix4x4.CreateTranslation(0f, 0f, 4f)));

        Assert.Equal((next ? Next : Base).ToVector4(), look.TintAt(gl));
    }

    [Fact]
    public void A_material_carrying_the_theme_colours_is_themed_whatever_its_shader_and_a_plain_one_ignores_the_circle()
    {
        Material lit = Theme("Lit");
        lit.SetFloat(SurfaceLook.RadiusProperty, 100f);
        var plain = new Material("Wall") { Color = Color.Red };

        Assert.Equal(Next.ToVector4(), SurfaceLook.From(lit).TintAt(GlSpace.Mirror(new Vector3(2f, 0f, 10f))));
        SurfaceLook wall = SurfaceLook.From(plain);
        Assert.False(wall.Themed);
        Assert.Equal(Color.Red.ToVector4(), wall.TintAt(Vector3.Zero));
    }

    [Fact]
    public void Texture_scale_and_offset_travel_with_the_look_and_a_missing_material_draws_plain_white()
    {
        var material = new Material("Road") { MainTextureScale = new Vector2(1f, 12f), MainTextureOffset = new Vector2(0.25f, 0.5f) };

        // Scale fills the first two components and offset the last two.
        Assert.Equal(new Vector4(1f, 12f, 0.25f, 0.5f), SurfaceLook.From(material).TextureTransform);
        Assert.Equal(SurfaceLook.Plain, SurfaceLook.From(null));
        Assert.Equal(Vector4.One, SurfaceLook.Plain.Color);
    }
}
