using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vellomar.Engine;

/// <summary>The far land on the horizon.</summary>
public enum SkyBackdrop { None, Hills, Dunes, Peaks }

/// <summary>
/// The sky and light of the 3D scene: the window paints the sky gradient behind everything, lights every
/// model with one sun and an ambient term, and fades far geometry into the horizon colour (fog), so pieces
/// appear out of the haze instead of popping in. The newest enabled sky wins.
/// </summary>
public sealed class Sky : Component
{
    static readonly ConditionalWeakTable<World, List<Sky>> EnabledSkies = new();

    public Color Zenith { get; set; } = Color.FromBytes(70, 140, 225);
    public Color Horizon { get; set; } = Color.FromBytes(200, 228, 245);
    /// <summary>Direction the sunlight travels, in scene space (x right, y up, z along the run).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public Color SunColor { get; set; } = Color.FromBytes(255, 246, 230);
    /// <summary>Light from the sky on surfaces facing away from the sun.</summary>
    public Color Ambient { get; set; } = Color.FromBytes(120, 130, 150);
    /// <summary>Distance from the eye where the haze begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 70f;
    /// <summary>Where the sun's disc stands in the picture (0…1 across, 0…1 down); no disc when negative.</summary>
    public Vector2 SunOnScreen { get; set; } = new(0.8f, 0.1f);
    /// <summary>How many soft clouds drift across the sky.</summary>
    public int Clouds { get; set; } = 4;
    public Color CloudColor { get; set; } = Color.White;
    /// <summary>The far land painted on the horizon, and its colour before the haze.</summary>
    public SkyBackdrop Backdrop { get; set; } = SkyBackdrop.Hills;
    public Color BackdropColor { get; set; } = Color.FromBytes(92, 150, 110);

    public static Sky? Current(World world) =>
        EnabledSkies.TryGetValue(world, out var list) && list.Count > 0 ? list[^1] : null;

    protected internal override void OnEnabled() => EnabledSkies.GetOrCreateValue(World).Add(this);

    protected internal override void OnDisabled()
    {
        if (EnabledSkies.TryGetValue(World, out var list)) list.Remove(this);
    }
}
