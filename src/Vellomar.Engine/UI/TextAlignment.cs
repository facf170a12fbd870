namespace Vellomar.Engine.UI;

/// <summary>Where a text block sits in its rect.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>What happens to lines below the rect.</summary>
public enum TextOverflow
{
    /// <summary>Lines that do not fit completely are not drawn.</summary>
    Truncate,
    /// <summary>Lines run on below the rect.</summary>
    Overflow,
}
