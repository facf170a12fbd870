using System.Numerics;
using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// The lit shader of the 3D pass: bends the world down with the square of the distance ahead of the
/// camera ("_CurveStrength") and flashes blinking meshes white ("_BlinkingValue"). When it does not
/// compile, the error is logged and the plain shader is used: flat, unbent, but the game goes on.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float _CurveStrength;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 view = matView * matModel * vec4(vertexPosition, 1.0);
            float ahead = min(view.z, 0.0);
            view.y -= _CurveStrength * ahead * ahead;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = matProjection * view;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _BlinkingValue;
        uniform float blinkEnabled;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float light = 0.55 + 0.45 * max(dot(normalize(fragNormal), -lightDirection), 0.0);
            color.rgb *= light;
            color.rgb = mix(color.rgb, vec3(1.0), 0.75 * clamp(_BlinkingValue * blinkEnabled, 0.0, 1.0));
            finalColor = color;
        }
        """;

    readonly int _curve = -1, _blink = -1, _blinkEnabled = -1;
    float _lastBlinkEnabled = -1f;

    public Shader Shader { get; }

    /// <summary>False when the plain shader stands in for ours.</summary>
    public bool IsCustom { get; }

    public SceneShader(Log log, string vertexSource = VertexSource, string fragmentSource = FragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // A failed compile or link leaves the loader's default shader in place.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("scene shader failed to compile (GLSL 330); drawing with the plain shader, without world bend or blink");
            Shader = Raylib.LoadMaterialDefault().Shader;
            IsCustom = false;
            return;
        }
        Shader = shader;
        IsCustom = true;
        _curve = Raylib.GetShaderLocation(shader, "_CurveStrength");
        _blink = Raylib.GetShaderLocation(shader, "_BlinkingValue");
        _blinkEnabled = Raylib.GetShaderLocation(shader, "blinkEnabled");
        int light = Raylib.GetShaderLocation(shader, "lightDirection");
        // Light from above, behind the camera and a little from the left, in GPU space (z toward the viewer).
        Raylib.SetShaderValue(shader, light, Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f)), ShaderUniformDataType.Vec3);
    }

    public void SetFrame(float curveStrength, float blink)
    {
        if (!IsCustom) return;
        Raylib.SetShaderValue(Shader, _curve, curveStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _blink, blink, ShaderUniformDataType.Float);
    }

    public void SetBlinks(bool blinks)
    {
        if (!IsCustom) return;
        float value = blinks ? 1f : 0f;
        if (value == _lastBlinkEnabled) return;
        _lastBlinkEnabled = value;
        Raylib.SetShaderValue(Shader, _blinkEnabled, value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsCustom) Raylib.UnloadShader(Shader);
    }
}
