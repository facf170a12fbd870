using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// A row of the talent tree list. The list reuses a few of these for all rows, so assigning
/// <see cref="ChildData"/> fills the row completely: slots and connector lines that the previous row
/// used are hidden first. Slot k shows the row's talent in column k + 1.
/// </summary>
public sealed class TestChildItem : RecycleListItem
{
    /// <summary>One talent slot of a row.</summary>
    public sealed class TalentUIInfo
    {
        public UIImage? bg;
        public UIImage? icon;
        public UIButton? button;
        public SceneObject? path1, path2, path3, path4, path5;
        public SceneObject? obj;
        /// <summary>The connector line in use, if any.</summary>
        public SceneObject? RealPath;
        /// <summary>Where the detail box goes for this slot.</summary>
        public Transform? pos;

        internal SceneObject?[] Paths => new[] { path1, path2, path3, path4, path5 };
    }

    public List<TalentUIInfo> AllTalentInfo = new();
    public UIText? level;
    public UIText? rowText;
    /// <summary>Grey level of a connector line by talent state: locked, available, bought.</summary>
    public float[] alleffectFcator = { 1f, 0.5f, 0f };

#pragma warning disable IDE1006 // the name the design gives the row's data
    [NotCopied] TestChildData? childData;
#pragma warning restore IDE1006

    public TestChildData? ChildData
    {
        get => childData;
        set
        {
            childData = value;
            if (value != null) Fill(value);
        }
    }

    void Fill(TestChildData d)
    {
        if (rowText != null) rowText.Text = string.Format("行号：{0}", Global.Str(d.Row));
        if (level != null) level.Text = Global.Str(d.Level);
        for (int i = 0; i < AllTalentInfo.Count; i++) AllTalentInfo[i].obj?.SetActive(false);

        for (int i = 0; i < d.Talents.Count; i++)
        {
            var talent = d.Talents[i];
            int k = talent.Deskid - 1;
            if (k < 0 || k >= AllTalentInfo.Count) continue;
            var slot = AllTalentInfo[k];
            slot.obj?.SetActive(true);
            if (slot.bg != null) UiKit.SetSprite(slot.bg, "UI/state_" + Global.Str(talent.State));
            if (slot.icon != null)
            {
                UiKit.SetSprite(slot.icon, "UI/" + Global.Str((int)talent.PrepType));
                slot.icon.SetNativeSize();
                Grey(slot.icon.Object, talent.State == 2 ? 0f : 1f);
            }
            CheckPrep(talent, k);
            slot.button?.RemoveAllListeners();
            if (slot.RealPath != null) Grey(slot.RealPath, alleffectFcator[Math.Clamp(talent.State, 0, 2)]);
            int column = k;
            slot.button?.AddListener(() => OnSlotClicked(talent, column));
        }
    }

    static void Grey(SceneObject o, float factor)
    {
        var g = o.GetComponent<UIGrayscale>() ?? o.AddComponent<UIGrayscale>();
        g.Factor = factor;
    }

    /// <summary>Shows the line from slot <paramref name="index"/> to the talent's prerequisite; the state is not used.</summary>
    public void CheckPrep(Talent talent, int index, int state = 0)
    {
        var slot = AllTalentInfo[index];
        var paths = slot.Paths;
        for (int i = 0; i < paths.Length; i++) paths[i]?.SetActive(false);
        if (talent.Prepid == 0) return;

        var p = TalentInfo.FindTalents[talent.Prepid];
        SceneObject? line;
        if (p.Level == talent.Level) line = talent.Deskid < p.Deskid ? slot.path5 : slot.path4;
        else if (talent.Deskid < p.Deskid) line = slot.path3;
        else if (talent.Deskid > p.Deskid) line = slot.path1;
        else line = slot.path2;
        slot.RealPath = line;
        line?.SetActive(true);
    }

    void OnSlotClicked(Talent talent, int column)
    {
        Global.musicManger?.PlaySound("click");
        var menu = Global.uiManager?.Main;
        if (menu == null) return;
        var box = menu.CurrTalentInfo?.GetComponent<UIRect>();
        var pos = AllTalentInfo[column].pos;
        if (box != null && pos != null) box.MoveTo(pos);
        menu.ShowCurrClickInfo(talent, Row, this);
    }

    // The slot records hold references into this row; a copy must point into its own objects.
    protected override void OnCopied(Component original)
    {
        var from = (TestChildItem)original;
        AllTalentInfo = new List<TalentUIInfo>(from.AllTalentInfo.Count);
        for (int i = 0; i < from.AllTalentInfo.Count; i++)
        {
            var s = from.AllTalentInfo[i];
            AllTalentInfo.Add(new TalentUIInfo
            {
                bg = Same(from, s.bg),
                icon = Same(from, s.icon),
                button = Same(from, s.button),
                path1 = Same(from, s.path1),
                path2 = Same(from, s.path2),
                path3 = Same(from, s.path3),
                path4 = Same(from, s.path4),
                path5 = Same(from, s.path5),
                obj = Same(from, s.obj),
                RealPath = Same(from, s.RealPath),
                pos = Same(from, s.pos?.Owner)?.Transform,
            });
        }
    }

    T? Same<T>(TestChildItem from, T? c) where T : Component =>
        c == null ? null : Same(from, c.Object)?.GetComponent<T>();

    SceneObject? Same(TestChildItem from, SceneObject? o)
    {
        if (o == null) return null;
        string? path = RelativePath(from.Object, o);
        if (path == null) return o;
        return path.Length == 0 ? Object : Object.Find(path);
    }

    static string? RelativePath(SceneObject root, SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                names.Reverse();
                return string.Join('/', names);
            }
            names.Add(t.Owner.Name);
        }
        return null;
    }
}
