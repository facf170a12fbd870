namespace Vellomar.Engine.UI;

/// <summary>A row item of a <see cref="RecycleList"/>. The list records itself and the row it gave the item
/// before calling the row callback; a reused item must be filled completely on every call.</summary>
public class RecycleListItem : Component
{
    [NotCopied] RecycleList? _list;
    [NotCopied] int _row = -1;

    public RecycleList? List { get => _list; internal set => _list = value; }

    /// <summary>The row shown, or -1 while the item is parked.</summary>
    public int Row { get => _row; internal set => _row = value; }
}
