using System.Numerics;
using Raylib_cs;
using SnakeRunner.Engine;
using Camera = SnakeRunner.Engine.Camera;
using Light = SnakeRunner.Engine.Light;
using Material = SnakeRunner.Engine.Material;

namespace SnakeRunner.Window;

/// <summary>
/// Draws a frame of the game: a sky, the main camera's view of every visible mesh batched by mesh and
/// look with particles, lines and world labels among them, then the user interface on top.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(24, 24, 28, 255);

    private readonly RenderList _list = new();
    private readonly DrawBatcher _batcher = new();
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitMaterial _material = new();
    private readonly FontBank _fonts;
    private readonly WorldOverlay _world;
    private readonly UiOverlay _ui;
    private readonly Log _log;
    /// <summary>
    /// Limits the warning to once per stretch of frames without a camera; a frame that has one arms
    /// it again.
    /// </summary>
    private bool _warnedNoCamera;

    /// <param name="fonts">The renderer's font bank from now on; it is disposed with the renderer.</param>
    public SceneRenderer(Log log, FontBank fonts)
    {
        _log = log;
        _meshes = new MeshCache(log);
        _textures = new TextureCache(log, TextureWrap.Repeat);
        _fonts = fonts;
        _world = new WorldOverlay(log, _fonts);
        _ui = new UiOverlay(log, _fonts);
    }

    /// <summary>Gathers what the frame shows, for <see cref="Fingerprint"/> and <see cref="Draw"/>.</summary>
    public void Collect(Runtime runtime) => _list.Collect(runtime);

    /// <summary>The digest of the gathered frame's picture at this window size.</summary>
    public ulong Fingerprint(Runtime runtime, int width, int height) =>
        FrameFingerprint.Of(_list, width, height, runtime.Screen.TextScale, runtime.Screen.Dpi);

    /// <summary>Starts rasterising the fonts of the gathered frame's text on worker threads; <see cref="Draw"/> does it first itself.</summary>
    public void PrepareText(Runtime runtime, int width, int height) =>
        _ui.Prepare(_list.ScreenLabels, _list.ModalLabels, width, height, runtime.Screen.TextScale);

    /// <summary>Draws the gathered frame into the current raylib frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        // The new sizes of the frame's text rasterise while the world is drawn.
        PrepareText(runtime, width, height);
        Camera? camera = _list.Camera;
        if (camera is null)
        {
            Raylib.ClearBackground(NoCameraBackground);
            if (!_warnedNoCamera)
                _log.Warning("No active camera is tagged \"MainCamera\"; the window shows only text.");
            _warnedNoCamera = true;
        }
        else
        {
            _warnedNoCamera = false;
            SkyBackdrop.Clear(camera.Background);
            DrawWorld(camera, (float)width / Math.Max(1, height));
        }
        _meshes.Sweep(_list.Meshes);
        _textures.EndFrame();
        _ui.Draw(_list.Images, _list.ScreenLabels, _list.ModalImages, _list.ModalLabels, width, height, runtime.Screen.TextScale);
    }

    public void Dispose()
    {
        // Needs the raylib window still open, since textures are unloaded through it. The fonts go
        // last because both overlays hold them.
        _meshes.Dispose();
        _textures.Dispose();
        _material.Dispose();
        _ui.Dispose();
        _world.Dispose();
        _fonts.Dispose();
    }

    private void DrawWorld(Camera camera, float aspect)
    {
        Matrix4x4 view = GlSpace.View(camera.Transform.Position, camera.Transform.Rotation);
        Matrix4x4 projection = GlSpace.Projection(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        SetLight(_list.Light);
        Batch(_list.Items, view * projection);

        // The same steps as raylib's BeginMode3D, with our own matrices, so EndMode3D restores the 2D state.
        Matrix4x4 glProjection = Matrix4x4.Transpose(projection);
        Matrix4x4 glView = Matrix4x4.Transpose(view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(glProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(glView);
        Rlgl.EnableDepthTest();

        // Opaque batches come first in the sorted list; the sky goes in behind them before anything is blended over it.
        IReadOnlyList<DrawBatch> batches = _batcher.Batches;
        bool skyDrawn = false;
        for (int i = 0; i < batches.Count; i++)
        {
            if (!skyDrawn && batches[i].Look.Transparent)
            {
                SkyBackdrop.DrawBehind(camera.Background, glView, glProjection);
                skyDrawn = true;
            }
            DrawBatch(batches[i]);
        }
        if (!skyDrawn)
            SkyBackdrop.DrawBehind(camera.Background, glView, glProjection);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Engine.Transform eye = camera.Transform;
        _world.Draw(_list, GlSpace.Mirror(eye.Right), GlSpace.Mirror(eye.Up), GlSpace.Mirror(eye.Position));

        Raylib.EndMode3D();
    }

    private void Batch(IReadOnlyList<DrawItem> items, Matrix4x4 viewProjection)
    {
        _batcher.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            Matrix4x4 glModel = GlSpace.Model(item.LocalToWorld);
            // Fetched before the culling test because the bounds live on the GPU mesh, so culled
            // items pass through the cache too.
            GpuMesh gpu = _meshes.Get(item.Mesh);
            if (ViewCulling.IsOutside(gpu.BoundsMin, gpu.BoundsMax, glModel * viewProjection))
                continue;
            // raylib's matrices are column-major: the transpose of System.Numerics' row-vector layout.
            Matrix4x4 model = Matrix4x4.Transpose(glModel);
            Material[] materials = item.Renderer.Materials;
            for (int s = 0; s < item.Mesh.SubMeshCount; s++)
            {
                if (item.Mesh.GetTriangles(s).Length == 0)
                    continue;
                // A mesh with three submeshes and one material draws the second and third in the
                // plain white look.
                SurfaceLook look = SurfaceLook.From(s < materials.Length ? materials[s] : null);
                _batcher.Add(item.Mesh, s, look, model);
            }
        }
        _batcher.Sort();
    }

    private void SetLight(Light? light)
    {
        if (light is null)
        {
            // Without a light every surface shows its plain colour.
            _material.SetLight(-Vector3.UnitY, Vector3.Zero, 1f);
            return;
        }
        Engine.Color c = light.Color;
        // Intensity scales the colour without a clamp here: (1, 0.5, 0) at intensity 2 becomes (2,
        // 1, 0).
        _material.SetLight(GlSpace.Mirror(light.Transform.Forward), new Vector3(c.R, c.G, c.B) * light.Intensity, light.Ambient);
    }

    private void DrawBatch(DrawBatch batch)
    {
        GpuMesh gpu = _meshes.Get(batch.Mesh);
        if (batch.SubMesh >= gpu.SubMeshes.Length)
            return;
        SurfaceLook look = batch.Look;
        _material.Apply(look, _textures.Get(look.Texture, out bool opaqueTexture));
        // Transparent surfaces blend over what is behind them without hiding each other.
        if (look.Transparent)
            Rlgl.DisableDepthMask();
        // Blending reads back every pixel a surface covers; the software renderer is spared that for surfaces nothing shows through.
        bool covers = !look.Transparent && look.Color.W >= 1f && (!look.Themed || look.NextColor.W >= 1f) && gpu.OpaqueColours && (look.Texture is null || opaqueTexture);
        if (covers)
            Rlgl.DisableColorBlend();
        else
            Rlgl.EnableColorBlend();
        fixed (Matrix4x4* models = batch.Models)
        {
            foreach (Raylib_cs.Mesh chunk in gpu.SubMeshes[batch.SubMesh])
                _material.DrawInstanced(chunk, models, batch.Count);
        }
    }
}
