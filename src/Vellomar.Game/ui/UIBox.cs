using Vellomar.Engine;
using Vellomar.Engine.Assets;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The treasure-box and loot panel ("box"). For now a plain panel with a close button: closing it
/// restarts the track, so a box on the track can be played through. The run's loot lists and the
/// skill icon catalogue live here because the HUD and the combatants read them.
/// </summary>
public sealed class UIBox : Component, UI
{
    public static readonly string[] AllJNType = { "bj_skill", "lj_skill", "mj_skill", "sl_skill", "sq_skill", "tz_skill" };
    /// <summary>Every sprite of the resource folder "box", by name.</summary>
    public static Dictionary<string, Sprite> AllSprite = new();
    /// <summary>1 open-box mode, 2 settlement mode.</summary>
    public static int OpenType = 1;

    // The combatant reads the run's loot through its links; both names see the same lists.
    public static List<SkillInfo> AllSkillInfo => BattleLinks.AllSkillInfo;
    public static List<EquipInfo> AllEquipInfo => BattleLinks.AllEquipInfo;

    [NotCopied] public SceneObject? close;

    protected override void OnCreated()
    {
        if (AllSprite.Count == 0) LoadSprites(World);
        close = Object.Find("close");
        if (close != null)
        {
            var button = close.GetComponent<EUI.UIButton>() ?? close.AddComponent<EUI.UIButton>();
            button.AddListener(() =>
            {
                Global.musicManger?.PlaySound("click");
                Panels.Send(p => p.ClosePanel("box"));
            });
        }
    }

    static void LoadSprites(World world)
    {
        for (int i = 0; i < AllJNType.Length; i++)
            if (world.Resources.TryLoadSprite("box/" + AllJNType[i], out var s)) AllSprite[AllJNType[i]] = s;
    }

    public void Show() => Object.SetActive(true);

    public void Hide()
    {
        Object.SetActive(false);
        TrackManager.s_Instance?.StartMove();
    }

    /// <summary>Forgets the run's loot and empties the HUD's grids.</summary>
    public static void ClearData()
    {
        AllSkillInfo.Clear();
        AllEquipInfo.Clear();
        Global.uiManager?.GameRun?.ClearCurrInfo();
    }
}
