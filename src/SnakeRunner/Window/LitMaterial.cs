using System.Numerics;
using Raylib_cs;

namespace SnakeRunner;

/// <summary>
/// The one raylib material every mesh is drawn with: a GLSL shader with a directional light and
/// ambient light over the material colour times the vertex colour.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    // Attribute and uniform names are raylib's defaults, so DrawMesh binds them itself.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec4 surface = colDiffuse * fragColor;
            finalColor = vec4(surface.rgb * (vec3(ambient) + lightColor * diffuse), surface.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private Material _material;

    public LitMaterial()
    {
        Shader shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile; raylib's warnings above say why.");
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Material Material => _material;

    /// <summary>Sets the light for the frame: the direction it travels in GL space, its colour times intensity, the ambient level.</summary>
    public void SetLight(Vector3 direction, Vector3 color, float ambient)
    {
        Raylib.SetShaderValue(_material.Shader, _lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _ambient, ambient, ShaderUniformDataType.Float);
    }

    /// <summary>The colour of the next draws; raylib hands it to the shader as colDiffuse.</summary>
    public void SetColor(Engine.Color color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorBytes.ToRaylib(color);

    // Unloading the material unloads its shader too.
    public void Dispose() => Raylib.UnloadMaterial(_material);
}
