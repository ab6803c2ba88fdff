using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Interface text with its outline in one pass: a fragment shader takes the outline from eight samples of the
/// glyph atlas around each pixel, so a label is one text draw instead of nine. The outline reaches at most the
/// atlas's glyph padding; thicker outlines on small text are drawn at that width.
/// </summary>
internal sealed unsafe class OutlinedText : IDisposable
{
    // Raylib pads every glyph of a loaded font by 4 texels; samples stay inside that.
    private const float MaxTexels = 3.5f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 outlineStep;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a;
            float o = a;
            for (int i = 0; i < 8; i++)
            {
                float angle = float(i) * 0.7853982;
                vec2 d = vec2(cos(angle), sin(angle)) * outlineStep;
                o = max(o, texture(texture0, fragTexCoord + d).a);
                o = max(o, texture(texture0, fragTexCoord + d * 0.5).a);
            }
            float fill = a * fragColor.a;
            float outline = o * outlineColor.a;
            float alpha = fill + outline * (1.0 - fill);
            vec3 rgb = alpha > 0.0 ? (fragColor.rgb * fill + outlineColor.rgb * outline * (1.0 - fill)) / alpha : vec3(0.0);
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly GameFont font;
    private readonly Shader shader;
    private readonly int outlineColor;
    private readonly int outlineStep;
    private Vector4 lastColor = new(-1f);
    private Vector2 lastStep = new(-1f);
    private bool active;

    public OutlinedText(GameFont font)
    {
        this.font = font;
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        outlineColor = Raylib.GetShaderLocation(shader, "outlineColor");
        outlineStep = Raylib.GetShaderLocation(shader, "outlineStep");
    }

    /// <summary>Whether the shader compiled; without it text falls back to the font's eight-copy outline.</summary>
    public bool Works => Raylib.IsShaderValid(shader);

    public void Begin()
    {
        if (!Works)
        {
            return;
        }

        Raylib.BeginShaderMode(shader);
        active = true;
        lastColor = new Vector4(-1f);
        lastStep = new Vector2(-1f);
    }

    public void End()
    {
        if (active)
        {
            Raylib.EndShaderMode();
            active = false;
        }
    }

    public void Draw(ReadOnlySpan<byte> utf8, Vector2 position, float size, Color fill, Color outline, float thickness)
    {
        if (!active)
        {
            font.DrawOutlined(utf8, position, size, fill, outline, thickness);
            return;
        }

        var texture = font.Font.Texture;
        var texels = MathF.Min(thickness * font.Font.BaseSize / MathF.Max(size, 1f), MaxTexels);
        var step = new Vector2(texels / texture.Width, texels / texture.Height);
        var color = new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f;
        if (step != lastStep || color != lastColor)
        {
            // Uniforms apply to the whole pending batch: draw what is queued before changing them.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(shader, outlineColor, &color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, outlineStep, &step, ShaderUniformDataType.Vec2);
            lastStep = step;
            lastColor = color;
        }

        font.Draw(utf8, position, size, fill);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
