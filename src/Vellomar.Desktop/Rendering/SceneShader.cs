/*
 * Compiles the lit GLSL program and feeds its uniforms through DrawRecorder. The constructor looks
 * up the uniform locations once; SetFrame then sends bend, blink and light before the meshes of a
 * frame, while SetBlinks and SetUnlit switch per group of draws and skip values already sent.
 * Without the custom program the setters return at once, so callers need no check of their own.
 * SkyPainter repeats the bend formula of the vertex source to find its horizon, so the two must
 * change together.
 */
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
    /// <summary>
    /// The camera looks along negative z in view space, so min(view.z, 0.0) leaves points behind it
    /// unbent. With a strength of 0.002, a point 50 units ahead sinks by 0.002 * 50 * 50 = 5 units.
    /// fragDistance is taken before the bend, so the haze depends on the true distance.
    /// </summary>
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
        out float fragDistance;
        void main()
        {
            vec4 view = matView * matModel * vec4(vertexPosition, 1.0);
            fragDistance = length(view.xyz);
            float ahead = min(view.z, 0.0);
            view.y -= _CurveStrength * ahead * ahead;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = matProjection * view;
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the minus in the dot product. The
    /// ambient factor runs from 0.6 on faces turned down to 1.0 on faces turned up. Haze is mixed
    /// in last, so blinking and unlit meshes fade with distance too; a range whose end is not above
    /// its start turns it off.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _BlinkingValue;
        uniform float blinkEnabled;
        uniform vec3 lightDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // One sun and a sky term that is a little brighter on faces turned up.
            vec3 light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -lightDirection), 0.0);
            color.rgb *= mix(light, vec3(1.0), unlit);
            color.rgb = mix(color.rgb, vec3(1.0), 0.75 * clamp(_BlinkingValue * blinkEnabled, 0.0, 1.0));
            float fog = fogRange.y > fogRange.x ? smoothstep(fogRange.x, fogRange.y, fragDistance) : 0.0;
            color.rgb = mix(color.rgb, fogColor, fog);
            finalColor = color;
        }
        """;

    /// <summary>
    /// These stay at -1 when the plain shader is in use.
    /// </summary>
    readonly int _curve = -1, _blink = -1, _blinkEnabled = -1, _light = -1, _sun = -1, _ambient = -1, _fogColor = -1, _fogRange = -1, _unlit = -1;
    /// <summary>
    /// The last values sent. -1 matches neither 0 nor 1, so the first call of each setter gets
    /// through.
    /// </summary>
    float _lastBlinkEnabled = -1f, _lastUnlit = -1f;

    public Shader Shader { get; }

    /// <summary>False when the plain shader stands in for ours.</summary>
    public bool IsCustom { get; }

    /// <summary>
    /// Needs raylib's window and its GL context to exist already, since it compiles on the GPU.
    /// </summary>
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
        _light = Raylib.GetShaderLocation(shader, "lightDirection");
        _sun = Raylib.GetShaderLocation(shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        // Has to follow IsCustom and the lookup of _unlit: before them the call would return early
        // or write to location -1.
        SetUnlit(false);
    }

    /// <summary>The light of a scene without a sky: from above, behind the camera and a little from the left.</summary>
    static readonly Vector3 PlainLight = Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f));

    /// <summary>Per frame: the world bend, the blink, and the sun, ambient and haze (scene space; none without a sky).</summary>
    public void SetFrame(float curveStrength, float blink, Vellomar.Engine.Sky? sky)
    {
        // The plain shader has none of these uniforms.
        if (!IsCustom) return;
        DrawRecorder.Uniform(Shader, _curve, curveStrength, ShaderUniformDataType.Float);
        DrawRecorder.Uniform(Shader, _blink, blink, ShaderUniformDataType.Float);
        // Uniforms keep their values between frames, so both branches write the light and the fog
        // range in full. Here a face turned up gets about 0.55 + 0.45 * 0.87 = 0.94. The zero
        // range disables the haze, so the fog colour can stay unsent.
        if (sky is null)
        {
            DrawRecorder.Uniform(Shader, _light, PlainLight, ShaderUniformDataType.Vec3);
            DrawRecorder.Uniform(Shader, _sun, new Vector3(0.45f), ShaderUniformDataType.Vec3);
            DrawRecorder.Uniform(Shader, _ambient, new Vector3(0.55f), ShaderUniformDataType.Vec3);
            DrawRecorder.Uniform(Shader, _fogRange, Vector2.Zero, ShaderUniformDataType.Vec2);
            return;
        }
        DrawRecorder.Uniform(Shader, _light, Vector3.Normalize(SpaceConversion.Direction(sky.SunDirection)), ShaderUniformDataType.Vec3);
        DrawRecorder.Uniform(Shader, _sun, Rgb(sky.SunColor) * 0.62f, ShaderUniformDataType.Vec3);
        // The added 0.12 keeps some light on faces turned from the sun even under a black ambient
        // colour.
        DrawRecorder.Uniform(Shader, _ambient, Rgb(sky.Ambient) * 0.95f + new Vector3(0.12f), ShaderUniformDataType.Vec3);
        // The same colour SkyPainter fills in below its horizon line, so far ground melts into the
        // sky.
        DrawRecorder.Uniform(Shader, _fogColor, Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
        DrawRecorder.Uniform(Shader, _fogRange, new Vector2(sky.FogStart, sky.FogEnd), ShaderUniformDataType.Vec2);
    }

    static Vector3 Rgb(Vellomar.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>Unlit meshes (shadows) keep their colour whatever the sun does.</summary>
    public void SetUnlit(bool unlit)
    {
        if (!IsCustom) return;
        float value = unlit ? 1f : 0f;
        if (value == _lastUnlit) return;
        _lastUnlit = value;
        DrawRecorder.Uniform(Shader, _unlit, value, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Affects what is submitted afterwards, so the renderer flushes its gathered meshes before
    /// each change; otherwise they would be drawn with the new value.
    /// </summary>
    public void SetBlinks(bool blinks)
    {
        if (!IsCustom) return;
        float value = blinks ? 1f : 0f;
        if (value == _lastBlinkEnabled) return;
        _lastBlinkEnabled = value;
        DrawRecorder.Uniform(Shader, _blinkEnabled, value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The plain shader is raylib's shared default and is not ours to unload.
        if (IsCustom) Raylib.UnloadShader(Shader);
    }
}
