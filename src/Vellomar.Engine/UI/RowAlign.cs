namespace Vellomar.Engine.UI;

/// <summary>Where <see cref="RecycleList.ScrollTo"/> puts the row in the viewport.</summary>
public enum RowAlign
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}
