namespace Vellomar.Engine.UI;

/// <summary>Greys the graphic on its object: <see cref="Factor"/> 0 full colour, 1 fully grey. Adding the
/// component greys at once.</summary>
public sealed class UIGrayscale : Component
{
    float _factor = 1f;

    public float Factor
    {
        get => _factor;
        set => _factor = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
