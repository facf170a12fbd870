namespace Vellomar.Game;

/// <summary>
/// The shape of a theme's ground, on a 1 × 1 tile (u across, v along, both −0.5…0.5; heights in scene
/// units): flat under the track, low rolling bumps beside it that rise toward the sides. The pattern
/// repeats <see cref="Repeats"/> times along the tile, so a tile that drifts back by one repeat and wraps
/// looks unchanged. The window builds its mesh from this; the scenery plants its props on it.
/// </summary>
public static class GroundShape
{
    public const int Repeats = 8;

    /// <summary>Half the width of the low bed the track lies in, and where the ground has risen to meet its edge (units of the tile).</summary>
    public const float BedHalfWidth = 2.6f / 160f, BankHalfWidth = 3.4f / 160f, BankHeight = 0.6f;

    public static float Height(float u, float v)
    {
        float a = MathF.Abs(u);
        // The ground lies well below the track under it: the track's long faces sag between their ends when
        // bent, and the ground, finely divided, would show through. Beside the track it rises to its edge.
        float bank = SmoothStep(BedHalfWidth, BankHalfWidth, a) * BankHeight;
        float ramp = SmoothStep(0.028f, 0.12f, a);
        float bumps = 0.55f + 0.45f * Wave(v, 1, u * 19f) * MathF.Cos(u * 31f) + 0.3f * Wave(v, 2, 1.3f + u * 47f);
        float rise = MathF.Max(a - 0.1f, 0f) * 14f;
        return bank + ramp * (bumps * 0.9f + rise);
    }

    /// <summary>Brightness of the ground colour: lighter and darker patches, a darker shoulder beside the track.</summary>
    public static float Tint(float u, float v)
    {
        float a = MathF.Abs(u);
        float patches = 0.94f + 0.06f * Wave(v, 3, u * 53f) * MathF.Sin(u * 71f + 0.7f) + 0.03f * Wave(v, 5, u * 113f);
        float shoulder = 1f - 0.12f * (1f - SmoothStep(0.016f, 0.04f, a));
        return patches * shoulder;
    }

    static float Wave(float v, int times, float shift) => MathF.Sin(v * MathF.Tau * Repeats * times + shift);

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
