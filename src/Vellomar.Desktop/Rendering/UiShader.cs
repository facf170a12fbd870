using System.Numerics;
using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Rendering;

/// <summary>The looks of UI elements (highlight, dissolve, shiny sweep, grayscale, hover) in one fragment shader.</summary>
internal sealed class UiShader : IDisposable
{
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int look;
        uniform float amount;
        // Where the picture lies in its texture (offset, size): the dissolve and the sweep follow the picture's own coordinates.
        uniform vec4 region;
        out vec4 finalColor;
        """ + Texel + """
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        void main()
        {
            vec4 c = uiTexel(fragTexCoord) * colDiffuse * fragColor;
            vec2 own = (fragTexCoord - region.xy) / region.zw;
            if (look == 1) {
                c.rgb = min(c.rgb * 1.3 + vec3(0.15 * amount), vec3(1.0));
            } else if (look == 2) {
                float edge = noise(own * 10.0) * 0.9 + 0.05 - amount;
                if (edge < 0.0) discard;
                if (edge < 0.08) c.rgb = mix(vec3(1.0, 0.55, 0.1), c.rgb, edge / 0.08);
            } else if (look == 3) {
                float along = (own.x + (1.0 - own.y) * 0.4) / 1.4;
                float band = 1.0 - smoothstep(0.0, 0.12, abs(along - amount));
                c.rgb = min(c.rgb + vec3(0.7 * band), vec3(1.0));
            } else if (look == 5) {
                c.rgb = min(c.rgb * 1.08 + vec3(0.07), vec3(1.0));
            } else if (look == 4) {
                float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                c.rgb = mix(c.rgb, vec3(g), clamp(amount, 0.0, 1.0));
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// The texel both UI shaders start from: texture0's, or for coordinates two widths over the font's (bound to
    /// <see cref="UiRenderer.FontUnit"/>, read as it is alone), or for coordinates four over plain white. Texts and
    /// fills so draw with whatever texture the batch holds, and need no draw call of their own.
    /// </summary>
    public const string Texel = """
        uniform sampler2D fontTexture;
        vec4 uiTexel(vec2 uv)
        {
            vec4 plain = texture(texture0, uv);
            vec4 glyph = texture(fontTexture, uv - vec2(2.0, 0.0));
            return uv.x >= 3.5 ? vec4(1.0) : uv.x >= 1.5 ? glyph : plain;
        }

        """;

    /// <summary>A texture coordinate that <see cref="Texel"/> reads as white.</summary>
    public static readonly Vector2 WhiteAt = new(4f, 0f);

    readonly int _look, _amount, _region;

    public Shader Shader { get; }
    public bool IsValid { get; }

    public UiShader(Log log)
    {
        Shader = Raylib.LoadShaderFromMemory(null!, FragmentSource);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            log.Error("UI look shader failed to compile (GLSL 330); dissolve, shiny, grayscale and highlight are drawn plain");
            return;
        }
        _look = Raylib.GetShaderLocation(Shader, "look");
        _amount = Raylib.GetShaderLocation(Shader, "amount");
        _region = Raylib.GetShaderLocation(Shader, "region");
        UseFontUnit(Shader);
    }

    /// <param name="region">Where the picture lies in the bound texture: (0, 0, 1, 1) for a texture of its own.</param>
    public void Begin(UiLook look, float amount, Vector4 region)
    {
        DrawRecorder.ShaderBegin(Shader);
        Set(look, amount, region);
    }

    /// <summary>A new look on the shader already in place; flush what was queued under the old one first.</summary>
    public void Set(UiLook look, float amount, Vector4 region)
    {
        DrawRecorder.Uniform(Shader, _look, (int)look, ShaderUniformDataType.Int);
        DrawRecorder.Uniform(Shader, _amount, amount, ShaderUniformDataType.Float);
        DrawRecorder.Uniform(Shader, _region, region, ShaderUniformDataType.Vec4);
    }

    public void End() => DrawRecorder.ShaderEnd();

    /// <summary>Points the shader's font sampler at the font's unit; once, outside a frame (it binds the shader).</summary>
    public static void UseFontUnit(Shader shader)
    {
        int location = Raylib.GetShaderLocation(shader, "fontTexture");
        if (location >= 0) Raylib.SetShaderValue(shader, location, UiRenderer.FontUnit, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        // The fallback shader belongs to raylib, so only a program compiled here is unloaded.
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
