using Raylib_cs;
using FaceLight = Pebblegrove.Engine.Rendering.FaceLight;

namespace Pebblegrove.Rendering;

/// <summary>
/// Flat per-face light without lighting passes (<see cref="FaceLight"/>): tops bright, East/West faces a
/// little darker, North/South faces darker still, so cubes read clearly from the board camera.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // the light's numbers come from FaceLight, as the baked meshes and the batched draw take them
    private static readonly string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float lightAmount;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            // Normals through the cofactor matrix: the inverse transpose up to scale, and still defined
            // when a scale is 0 (an arrow squashed flat keeps its lit top).
            mat3 m = mat3(matModel);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(m[0], cof[0]);
            vec3 tn = cof * vertexNormal * (det < 0.0 ? -1.0 : 1.0);
            vec3 n = dot(tn, tn) > 1e-20 ? normalize(tn) : vec3(0.0, 1.0, 0.0);
            vec3 s = n * n;
            float up = n.y > 0.0 ? {{FaceLight.Glsl(FaceLight.Top)}} : {{FaceLight.Glsl(FaceLight.Bottom)}};
            float shade = s.y * up + s.x * {{FaceLight.Glsl(FaceLight.EastWest)}} + s.z * {{FaceLight.Glsl(FaceLight.NorthSouth)}};
            fragColor = vec4(vertexColor.rgb * mix(1.0, shade, lightAmount), vertexColor.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Discarded fragments write no depth either, so fully clear texels don't hide what is behind
    /// them.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    private readonly int _lightLoc;
    /// <summary>
    /// -1 matches neither 0 nor 1, the amounts SceneRenderer passes, so the next SetLight uploads.
    /// </summary>
    private float _lastLight = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightLoc = Raylib.GetShaderLocation(Shader, "lightAmount");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        DefaultTextureId = Rlgl.GetTextureIdDefault();
    }

    public Shader Shader { get; }
    public Material Material;
    public uint DefaultTextureId { get; }
    /// <summary>
    /// raylib hands back its default shader when compiling fails, so a nonzero id alone proves
    /// nothing.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetLight(float amount)
    {
        if (amount == _lastLight) return;
        _lastLight = amount;
        Raylib.SetShaderValue(Shader, _lightLoc, &amount, ShaderUniformDataType.Float);
    }

    /// <summary>The uniform is kept per program: call when a frame starts, in case another pass changed it.</summary>
    public void ResetCache() => _lastLight = -1f;

    public void Dispose()
    {
        // Closing the window takes the OpenGL context with it, and unloading needs one.
        if (!Raylib.IsWindowReady()) return;
        Raylib.UnloadShader(Shader);
    }
}
