/*
 * Checks the matrices that take engine space to GL clip space. One test sends a point on a camera
 * ray back to the pixel the ray came from, one checks the depth range, and one checks that
 * triangle winding on screen agrees with which way a box's faces point. MakeCamera builds the
 * combined view and projection for the first, and Ndc does the perspective divide for the last.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class GlSpaceTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static (Camera Camera, Matrix4x4 ViewProjection) MakeCamera(Vector3 position, Vector3 euler)
    {
        var runtime = new Runtime();
        SceneObject o = runtime.CreateObject("Camera");
        Camera camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        o.Position = position;
        o.Transform.EulerAngles = euler;
        // Vectors are rows here, so the view stands left of the projection and applies first. The
        // cast to float matters, as 540 / 960 in integers would be 0.
        Matrix4x4 viewProjection = GlSpace.View(o.Transform.Position, o.Transform.Rotation) *
                                   GlSpace.Projection(camera.FieldOfView, (float)Width / Height, camera.NearClip, camera.FarClip);
        return (camera, viewProjection);
    }

    [Theory]
    [InlineData(0f, 0f, 400f, 700f)]
    [InlineData(0f, 90f, 100f, 200f)]
    [InlineData(20f, -135f, 500f, 900f)]
    [InlineData(-40f, 30f, 60f, 480f)]
    public void A_world_point_lands_on_the_pixel_whose_engine_ray_passes_through_it(float pitch, float yaw, float x, float y)
    {
        (Camera camera, Matrix4x4 viewProjection) = MakeCamera(new Vector3(3f, 2f, -4f), new Vector3(pitch, yaw, 0f));
        // y counts rows from the bottom here; screen points, the ray's and the GL screen's alike, count them from the top.
        Ray ray = camera.ScreenPointToRay(new Vector2(x, Height - y), Width, Height);

        Assert.True(GlSpace.TryWorldToScreen(ray.GetPoint(12f), viewProjection, Width, Height, out Vector2 screen));

        Assert.Equal(x, screen.X, 0.01f);
        Assert.Equal(Height - y, screen.Y, 0.01f);
        // The point behind the camera lies on the same line through the eye, so the divide by its
        // negative w would give the same pixel. It has to be rejected by its sign, not by its
        // position.
        Assert.False(GlSpace.TryWorldToScreen(ray.GetPoint(-12f), viewProjection, Width, Height, out _));
    }

    [Fact]
    public void Projection_maps_the_near_and_far_planes_to_the_ends_of_the_GL_depth_range()
    {
        Matrix4x4 projection = GlSpace.Projection(60f, 0.5f, 0.3f, 200f);

        // View space looks along negative z, so the near and far planes lie at -0.3 and -200.
        // Depth is only meaningful after dividing by w, and must then run from -1 to 1.
        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, -0.3f, 1f), projection);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, -200f, 1f), projection);

        Assert.Equal(-1f, near.Z / near.W, 1e-4f);
        Assert.Equal(1f, far.Z / far.W, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-60f, 200f, -25f)]
    public void Faces_turned_to_the_camera_reach_GL_counter_clockwise_and_the_others_clockwise(float rx, float ry, float rz)
    {
        var runtime = new Runtime();
        SceneObject box = runtime.CreateObject("Box");
        box.Position = new Vector3(0.5f, 1f, 2f);
        box.Transform.EulerAngles = new Vector3(rx, ry, rz);
        Vector3 eye = new(2f, 4f, -6f);
        Quaternion look = Rotation.LookRotation(box.Position - eye, Vector3.UnitY);
        Matrix4x4 mvp = GlSpace.Model(box.Transform.LocalToWorldMatrix) * GlSpace.View(eye, look) * GlSpace.Projection(60f, 0.5625f, 0.3f, 100f);
        Mesh mesh = BoxMesh.Create(new Vector3(1f, 2f, 1.5f));

        // The winding is read from the splitter's output, so a flip made there or in the matrices
        // would show. Assert.Single holds because the box fits in one chunk.
        MeshChunk chunk = Assert.Single(MeshSplitter.Split(mesh.Triangles, mesh.VertexCount, MeshSplitter.MaxVertices, out _));
        int facing = 0;
        for (int i = 0; i < chunk.Indices.Length; i += 3)
        {
            // Chunk indices count within the chunk; SourceVertices leads from them back to the
            // mesh's own vertices, where positions and normals are looked up.
            int a = chunk.SourceVertices[chunk.Indices[i]], b = chunk.SourceVertices[chunk.Indices[i + 1]], c = chunk.SourceVertices[chunk.Indices[i + 2]];
            Vector2 pa = Ndc(mesh.Vertices[a], mvp), pb = Ndc(mesh.Vertices[b], mvp), pc = Ndc(mesh.Vertices[c], mvp);
            // Twice the triangle's signed area, positive for counter-clockwise with y pointing up:
            // (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Vector3 worldCorner = box.Transform.TransformPoint(mesh.Vertices[a]);
            Vector3 worldNormal = box.Transform.TransformDirection(mesh.Normals[a]);
            // Decides the facing in world space from the normal alone, without the projection, so
            // it is an independent check on the winding.
            bool towardCamera = Vector3.Dot(worldNormal, eye - worldCorner) > 0f;
            Assert.Equal(towardCamera, signedArea > 0f);
            facing += towardCamera ? 1 : 0;
        }
        // From outside, a box shows one to three faces of two triangles each, hence 2 to 6. The
        // lower bound also keeps the test from passing with no face turned to the camera.
        Assert.InRange(facing, 2, 6);
    }

    private static Vector2 Ndc(Vector3 local, Matrix4x4 mvp)
    {
        Vector4 clip = Vector4.Transform(new Vector4(local, 1f), mvp);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
