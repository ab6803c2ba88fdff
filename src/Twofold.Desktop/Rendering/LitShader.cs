using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The shader every mesh is drawn with: instanced transforms whose spare bottom row carries the instance's
/// colour, Lambert light from the scene's directional light, hemisphere ambient and a light distance fog.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragView;
        out float fragFog;
        void main()
        {
            mat4 m = instanceTransform;
            // The bottom row of an affine matrix is spare: it carries the colour.
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            fragNormal = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            fragView = viewPos - world.xyz;
            float f = clamp((length(fragView) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragFog = f * f;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragView;
        in float fragFog;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float facing = 1.0 - max(dot(n, normalize(fragView)), 0.0);
            float rim = facing * facing * facing * 0.18;
            vec3 c = fragColor.rgb * (ambient + lightColor * lambert) + vec3(rim);
            finalColor = vec4(mix(c, fogColor, fragFog), fragColor.a);
        }
        """;

    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int skyColor;
    private readonly int groundColor;
    private readonly int viewPos;
    private readonly int fogColor;
    private readonly int fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the lighting shader did not compile (OpenGL 3.3 is needed)");
        }

        // DrawMeshInstanced feeds the per-instance matrices to the model-matrix location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    /// <summary>Sets the light for the frame; directions and positions are in drawing space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye, Vector3 fog, float fogStart, float fogEnd)
    {
        var dir = Vector3.Normalize(direction);
        var sky = ambient * 1.05f;
        var ground = ambient * 0.5f;
        var range = new Vector2(fogStart, fogEnd);
        Raylib.SetShaderValue(Shader, lightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyColor, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundColor, &ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, &range, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        // The default material's shader is ours; unload it apart so raylib does not unload the default one.
        Raylib.UnloadShader(Shader);
    }
}
