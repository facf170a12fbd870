/*
 * Draws the background in window pixels, before SceneRenderer opens its 3D pass, so the meshes
 * land on top. Paint asks HorizonFraction where the bent ground ends and lays gradient, sun,
 * clouds and land over each other in that order. Clouds and land are computed from an index or
 * seed and, for the drift, the frame's time; nothing is stored between frames, so the same inputs
 * give the same picture.
 */
using System.Numerics;
using Raylib_cs;
using Vellomar.Engine;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Paints the sky behind the 3D pass: a gradient from the zenith down to the horizon colour at the line
/// where the bent ground ends, the horizon colour below it (the haze the far ground fades into), the sun
/// with its glow and a few soft clouds drifting across.
/// </summary>
internal static class SkyPainter
{
    public static void Paint(Sky sky, SceneFrame frame, (int X, int Y, int Width, int Height) area)
    {
        float horizon = HorizonFraction(frame);
        // The clamp leaves the gradient at least 5 % of the height when the ground fills the view;
        // at 1 the gradient covers the whole area.
        int horizonY = area.Y + (int)(Math.Clamp(horizon, 0.05f, 1f) * area.Height);
        var zenith = SceneRenderer.ToRaylib(sky.Zenith);
        var low = SceneRenderer.ToRaylib(sky.Horizon);
        DrawRecorder.RectGradientV(area.X, area.Y, area.Width, horizonY - area.Y, zenith, low);
        DrawRecorder.Rect(area.X, horizonY, area.Width, area.Y + area.Height - horizonY, low);

        // Sizes below are meant for an area 750 pixels wide: at 1500 the sun's disc grows from a
        // radius of 46 to 92.
        float unit = area.Width / 750f;
        // A negative X means no sun is drawn.
        if (sky.SunOnScreen.X >= 0f)
        {
            int sx = area.X + (int)(sky.SunOnScreen.X * area.Width), sy = area.Y + (int)(sky.SunOnScreen.Y * area.Height);
            var sun = SceneRenderer.ToRaylib(sky.SunColor);
            DrawRecorder.CircleGradient(sx, sy, 150f * unit, sun with { A = 110 }, sun with { A = 0 });
            DrawRecorder.Circle(sx, sy, 46f * unit, sun with { A = 235 });
            DrawRecorder.Circle(sx, sy, 38f * unit, new Raylib_cs.Color(255, 255, 250, 255));
        }

        var cloud = SceneRenderer.ToRaylib(sky.CloudColor) with { A = 225 };
        var shade = SceneRenderer.ToRaylib(Vellomar.Engine.Color.Lerp(sky.CloudColor, sky.Zenith, 0.25f)) with { A = 200 };
        // Clouds keep between 6 % from the top and 10 % above the horizon; the band stays at least
        // 2 % deep when the horizon is high.
        float top = 0.06f, bottom = Math.Max(top + 0.02f, horizon - 0.1f);
        for (int i = 0; i < sky.Clouds; i++)
        {
            // Three speeds, by i % 3: factors 1, 1.4 and 1.8. The slowest cloud comes round after
            // 1 / 0.006, about 167 seconds.
            float drift = frame.Time * 0.006f * (1f + i % 3 * 0.4f);
            // Runs from -0.25 to 1.25 of the width. The widest ellipse reaches less than 90 * 1.9
            // = 171 of 750 units, about 0.23, so a cloud is out of sight when it wraps.
            float fx = Frac(i * 0.618f + 0.1f + drift) * 1.5f - 0.25f;
            float fy = top + (bottom - top) * Frac(i * 0.381f + 0.2f);
            float size = (60f + 30f * Frac(i * 0.73f)) * unit;
            int cx = area.X + (int)(fx * area.Width), cy = area.Y + (int)(fy * area.Height);
            // The shaded underside goes first, a little lower, so the lighter puffs leave only its
            // lower edge showing.
            DrawRecorder.Ellipse(cx, cy + (int)(size * 0.25f), size * 1.9f, size * 0.45f, shade);
            DrawRecorder.Ellipse(cx, cy, size * 1.7f, size * 0.5f, cloud);
            DrawRecorder.Circle(cx - (int)(size * 0.7f), cy - (int)(size * 0.15f), size * 0.55f, cloud);
            DrawRecorder.Circle(cx + (int)(size * 0.1f), cy - (int)(size * 0.35f), size * 0.75f, cloud);
            DrawRecorder.Circle(cx + (int)(size * 0.85f), cy - (int)(size * 0.05f), size * 0.5f, cloud);
        }

        if (sky.Backdrop != SkyBackdrop.None)
        {
            DrawRecorder.Cull(false);
            // Two ranges, the further one paler with haze.
            Backdrop(sky, area, horizonY, 0.6f, 1.35f, 3.1f);
            // Painted second to cover the foot of the further range, whose larger scale lets it
            // rise above this one. The other seed gives another outline.
            Backdrop(sky, area, horizonY, 0.3f, 0.85f, 0.4f);
            // Rlgl gathers vertices and draws them later, so they must go out before culling is
            // switched back on.
            DrawRecorder.Flush();
            DrawRecorder.Cull(true);
        }
    }

    const int Columns = 72;

    static void Backdrop(Sky sky, (int X, int Y, int Width, int Height) area, int horizonY, float haze, float scale, float seed)
    {
        var top = Vellomar.Engine.Color.Lerp(sky.BackdropColor, sky.Horizon, haze);
        // The foot is hazier than the top: 0.3 gives 0.75, and 0.6 is capped at 1, the pure
        // horizon colour.
        var foot = Vellomar.Engine.Color.Lerp(sky.BackdropColor, sky.Horizon, MathF.Min(1f, haze + 0.45f));
        float h = area.Height;
        // A little below the horizon line, so no seam shows between the land and the haze of the ground.
        float baseY = horizonY + 0.01f * h;
        Rlgl.Begin(DrawMode.Triangles);
        // The recorder's stream runs alongside the Rlgl batch; Vertex feeds both, so the two must
        // open and close together.
        DrawRecorder.BeginStream(DrawOp.Triangles2D, 0);
        for (int i = 0; i < Columns; i++)
        {
            // A column's right edge is computed just as the next one's left edge, so no gap opens
            // between them.
            float x0 = i / (float)Columns, x1 = (i + 1) / (float)Columns;
            float y0 = horizonY - Land(sky.Backdrop, x0, seed) * scale * h, y1 = horizonY - Land(sky.Backdrop, x1, seed) * scale * h;
            float px0 = area.X + x0 * area.Width, px1 = area.X + x1 * area.Width;
            Vertex(px0, y0, top); Vertex(px0, baseY, foot); Vertex(px1, baseY, foot);
            Vertex(px0, y0, top); Vertex(px1, baseY, foot); Vertex(px1, y1, top);
        }
        Rlgl.End();
        DrawRecorder.EndStream();
        if (sky.Backdrop != SkyBackdrop.Peaks) return;
        // Snow on the tips of the peaks.
        var snow = Vellomar.Engine.Color.Lerp(Vellomar.Engine.Color.White, sky.Horizon, haze * 0.6f);
        Rlgl.Begin(DrawMode.Triangles);
        DrawRecorder.BeginStream(DrawOp.Triangles2D, 0);
        for (int k = 0; k < PeakCount; k++)
        {
            var (px, ph, pw) = Peak(k, seed);
            float tipY = horizonY - ph * scale * h;
            // Taking 30 % of both height and half width keeps the slope, so the cap's sides follow
            // the flanks. A peak 0.1 high and 0.15 to each side gets a cap 0.03 deep, reaching
            // 0.045 to each side.
            float capH = ph * 0.3f, capW = pw * 0.3f;
            float tx = area.X + px * area.Width;
            float ly = horizonY - (ph - capH) * scale * h;
            Vertex(tx, tipY, snow);
            Vertex(tx - capW * area.Width, ly, snow);
            Vertex(tx + capW * area.Width, ly, snow);
        }
        Rlgl.End();
        DrawRecorder.EndStream();
    }

    static void Vertex(float x, float y, Vellomar.Engine.Color c)
    {
        // Rlgl gives each vertex the current colour, so the colour is set first.
        Rlgl.Color4ub(c.R8, c.G8, c.B8, (byte)255);
        Rlgl.Vertex2f(x, y);
        DrawRecorder.StreamVertex(new Vector2(x, y), Vector2.Zero, new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255));
    }

    const int PeakCount = 7;

    /// <summary>
    /// Depends only on k and seed, so Land and the snow loop agree on every summit. Centres lie
    /// from -0.1 to 1.1 across, heights from 0.07 to 0.14, half widths from 0.12 to 0.2.
    /// </summary>
    static (float X, float Height, float HalfWidth) Peak(int k, float seed) =>
        (Frac(k * 0.173f + seed * 0.29f) * 1.2f - 0.1f, 0.07f + 0.07f * Frac(k * 0.57f + seed), 0.12f + 0.08f * Frac(k * 0.91f + seed * 0.5f));

    /// <summary>Height of the far land above the horizon at <paramref name="x"/> (0…1 across), as a share of the picture's height.</summary>
    static float Land(SkyBackdrop kind, float x, float seed)
    {
        switch (kind)
        {
            case SkyBackdrop.Dunes:
            {
                float a = MathF.Sin(x * 5.1f + seed), b = MathF.Sin(x * 11.7f + seed * 2f);
                return 0.025f + 0.03f * a * a + 0.01f * b * b;
            }
            case SkyBackdrop.Peaks:
            {
                float best = 0.015f;
                for (int k = 0; k < PeakCount; k++)
                {
                    var (px, ph, pw) = Peak(k, seed);
                    // Past its half width a peak's term turns negative and loses to the 0.015
                    // floor, which forms the low land between peaks.
                    best = MathF.Max(best, ph * (1f - MathF.Abs(x - px) / pw));
                }
                return best;
            }
            default:
                // Can dip to -0.006; even at scale 1.35 that is 0.0081 below the horizon, still
                // above the foot at 0.01.
                return 0.03f + 0.018f * MathF.Sin(x * 6.3f + seed) + 0.012f * MathF.Sin(x * 14.1f + seed * 3f) + 0.006f * MathF.Sin(x * 31f);
        }
    }

    /// <summary>
    /// Where, from the top (0) to the bottom (1) of the picture, the ground ahead bends out of sight: the
    /// highest point on screen of the bent ground straight ahead, as the scene shader bends it.
    /// </summary>
    public static float HorizonFraction(SceneFrame frame)
    {
        var forward = Vector3.Normalize(frame.CameraForward);
        // Strips the part of CameraUp that lies along forward, giving the true vertical of the
        // picture.
        var up = Vector3.Normalize(frame.CameraUp - forward * Vector3.Dot(frame.CameraUp, forward));
        float tanHalf = MathF.Tan(frame.CameraFov * 0.5f * MathF.PI / 180f);
        float best = float.NegativeInfinity;
        var ahead = new Vector3(forward.X, 0f, forward.Z);
        // Looking straight up or down there is no direction ahead to sample.
        if (ahead.LengthSquared() < 1e-6f) return 1f;
        ahead = Vector3.Normalize(ahead);
        for (int i = 1; i <= 60; i++)
        {
            // Steps widen with distance, from 0.1 to 360 units, so near ground is sampled finely.
            float d = i * i * 0.1f;
            var rel = new Vector3(frame.CameraPosition.X, 0f, frame.CameraPosition.Z) + ahead * d - frame.CameraPosition;
            float vz = Vector3.Dot(rel, forward);
            // Skips points behind the camera and those so near that the division below would blow
            // up.
            if (vz <= 0.1f) continue;
            // For a level camera 5 units up and a strength of 0.002, vy / vz peaks at about -0.2
            // near 50 units ahead; with a 60 degree view the result is about 0.67.
            float vy = Vector3.Dot(rel, up) - frame.CurveStrength * vz * vz;
            best = MathF.Max(best, vy / vz);
        }
        if (float.IsNegativeInfinity(best)) return 1f;
        // A slope of 0 is the middle of the picture, tanHalf its top edge and -tanHalf its bottom.
        // The result may lie outside 0 to 1, so Paint clamps it.
        return 0.5f - 0.5f * best / tanHalf;
    }

    /// <summary>
    /// Floor rather than truncation keeps the result in 0 to 1 for negative x too: -0.25 gives
    /// 0.75.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);
}
