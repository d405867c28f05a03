using System.Numerics;
using Raylib_cs;

namespace SnakeRunner.Window;

/// <summary>
/// The one raylib material every mesh is drawn with, always instanced: a directional light and ambient
/// light over the material colour, its texture and the vertex colour. Theme looks swap in their next
/// colour inside a circle around a point, so a colour change can spread across the road.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    // Attribute and uniform names are raylib's defaults, so DrawMeshInstanced binds them itself.
    // Normals go through the cofactor matrix, which keeps them right under non-uniform scale and the mirror.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = sign(dot(m[0], cross(m[1], m[2])));
            fragPosition = world.xyz;
            fragNormal = handedness * (cofactor * vertexNormal);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // Image rows are stored from the top while texture coordinates count from the bottom, hence 1 - v.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform int themed;
        uniform vec4 nextColor;
        uniform vec4 themeCircle;
        out vec4 finalColor;
        void main()
        {
            vec4 tint = colDiffuse;
            if (themed != 0 && distance(fragPosition, themeCircle.xyz) < themeCircle.w)
                tint = nextColor;
            vec4 texel = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            vec4 surface = tint * texel * fragColor;
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            finalColor = vec4(surface.rgb * (vec3(ambient) + lightColor * diffuse), surface.a);
        }
        """;

    // The raylib build we ship reads the instance matrix attribute from the model-matrix slot; the
    // shader declares no model uniform, so the identity raylib also writes there lands nowhere.
    private const int InstanceTransformLocation = (int)ShaderLocationIndex.MatrixModel;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _uvTransform;
    private readonly int _themed;
    private readonly int _nextColor;
    private readonly int _themeCircle;
    private readonly Texture2D _white;
    private Material _material;

    public LitMaterial()
    {
        Shader shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile; raylib's warnings above say why.");
        shader.Locs[InstanceTransformLocation] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        _themed = Raylib.GetShaderLocation(shader, "themed");
        _nextColor = Raylib.GetShaderLocation(shader, "nextColor");
        _themeCircle = Raylib.GetShaderLocation(shader, "themeCircle");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Sets the light for the frame: the direction it travels in GL space, its colour times intensity, the ambient level.</summary>
    public void SetLight(Vector3 direction, Vector3 color, float ambient)
    {
        Raylib.SetShaderValue(_material.Shader, _lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _ambient, ambient, ShaderUniformDataType.Float);
    }

    /// <summary>Sets up the next draws for a look; a look without an uploaded texture samples plain white.</summary>
    public void Apply(in SurfaceLook look, Texture2D? texture)
    {
        MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ColorBytes.ToRaylib(Engine.Color.FromVector4(look.Color));
        albedo->Texture = texture ?? _white;
        Raylib.SetShaderValue(_material.Shader, _uvTransform, look.TextureTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_material.Shader, _themed, look.Themed ? 1 : 0, ShaderUniformDataType.Int);
        if (!look.Themed)
            return;
        Raylib.SetShaderValue(_material.Shader, _nextColor, look.NextColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_material.Shader, _themeCircle, look.ThemeCircle, ShaderUniformDataType.Vec4);
    }

    /// <summary>Draws <paramref name="count"/> copies of a chunk, one per GL model matrix (raylib's column-major layout).</summary>
    public void DrawInstanced(Raylib_cs.Mesh chunk, Matrix4x4* models, int count) => Raylib.DrawMeshInstanced(chunk, _material, models, count);

    public void Dispose()
    {
        // The material must not unload a texture it only borrowed for a draw.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.UnloadMaterial(_material);
    }
}
