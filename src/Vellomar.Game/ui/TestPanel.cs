using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>A bare list panel built from the talent tree's parts, for trying the row items on their own.</summary>
public sealed class TestPanel : Component
{
    public RecycleList? scrollList;
    public List<TestChildData> data = new();
    public UIButton? clearListBtn;

    protected override void OnFirstActive()
    {
        if (scrollList != null) scrollList.FillRow = PopulateItem;
        clearListBtn?.AddListener(ClearList);
    }

    public void PopulateItem(RecycleListItem item, int rowIndex)
    {
        if (item is TestChildItem row) row.ChildData = data[rowIndex];
    }

    public void CreateList() { }

    public void MoveToRow(RowAlign posType, int rowIndex) => scrollList?.ScrollTo(rowIndex, posType);

    public void ClearList()
    {
        data.Clear();
        scrollList?.Clear();
    }
}
