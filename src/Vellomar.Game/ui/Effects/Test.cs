using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Mode of <see cref="Test"/>.</summary>
public enum ShderType
{
    /// <summary>The alpha swings back and forth.</summary>
    Alpha来回波动 = 0,
    /// <summary>The main colour cycles between two colours.</summary>
    颜色之间互相转换 = 1,
}

/// <summary>
/// A blinking (alpha swing) or colour-cycling material. It writes the renderer's own material copy,
/// so objects that share a material blink independently.
/// </summary>
public sealed class Test : Component, IFrameUpdate
{
    public ShderType SType = ShderType.Alpha来回波动;
    /// <summary>Null takes the object's own renderer.</summary>
    public Renderer? _render;
    public float num;
    public string ShaderColorName = "_TintColor";
    public float AlphaSpeed = 1f;
    public float MaxAlpha = 0.2f;
    public float MinAlpha;
    public bool IsRange;
    public bool IsRangeOne;
    public Color colorFirst = Color.White;
    public Color colorTwo = Color.Red;
    public Color colorRange;
    /// <summary>Seconds for one sweep from the first colour to the second.</summary>
    public float ColorChangeSpeed = 5f;

    protected override void OnCreated() => _render ??= GetComponent<Renderer>();

    protected override void OnFirstActive() => IsRange = true;

    public void OnFrame()
    {
        if (_render == null) return;
        if (SType == ShderType.Alpha来回波动) SwingAlpha();
        else CycleColour();
    }

    void SwingAlpha()
    {
        float step = AlphaSpeed * World.Clock.DeltaTime;
        if (IsRange)
        {
            num = MoveTowards(num, MaxAlpha, step);
            _render!.Material.SetColor(ShaderColorName, new Color(1f, 1f, 1f, num));
            if (num >= MaxAlpha - 0.01f) { IsRange = false; IsRangeOne = true; }
        }
        // Not an else: the fall starts in the very frame the rise ends.
        if (IsRangeOne)
        {
            num = MoveTowards(num, MinAlpha, step);
            _render!.Material.SetColor(ShaderColorName, new Color(1f, 1f, 1f, num));
            if (num <= MinAlpha + 0.01f) { IsRange = true; IsRangeOne = false; }
        }
    }

    void CycleColour()
    {
        float s = PingPong(World.Clock.Time, ColorChangeSpeed);
        float k = s / ColorChangeSpeed;
        colorRange = new Color(
            colorFirst.R + (colorTwo.R - colorFirst.R) * k,
            colorFirst.G + (colorTwo.G - colorFirst.G) * k,
            colorFirst.B + (colorTwo.B - colorFirst.B) * k,
            colorFirst.A + (colorTwo.A - colorFirst.A) * k);
        _render!.Material.Color = colorRange;
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Folds <paramref name="t"/> back and forth over [0, length].</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float period = 2f * length;
        float m = t - MathF.Floor(t / period) * period;
        return length - MathF.Abs(m - length);
    }
}
