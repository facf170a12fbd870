using Vellomar.Engine;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Loot;

/// <summary>The booted game with a run under way, and a player's hands on the loot panel.</summary>
public sealed class LootGame : IDisposable
{
    public readonly GameBoot Boot;

    public LootGame(int gems = 0, int currfloor = 1)
    {
        Boot = new GameBoot();
        Boot.Seconds(3.5f);
        Boot.Save.Gem = gems;
        Boot.Save.Currfloor = currfloor;
        Boot.Game.startGame();
        Boot.Seconds(1f);
    }

    public UIBox Box => Global.uiManager.Box;
    public UiGameRun Hud => Global.uiManager.GameRun;
    public TrackManager Track => TrackManager.s_Instance!;
    public SceneObject Panel => Box.Object;

    /// <summary>Opens the panel the way the box contact or a boss death does.</summary>
    public void Open(int openType)
    {
        Track.StopMove();
        UIBox.OpenType = openType;
        Panels.Send(p => p.ShowPanel("box"));
    }

    /// <summary>Taps a button of the panel by its path; fails when a player could not tap it.</summary>
    public void Tap(string path)
    {
        var button = Panel.FindRequired(path).GetComponent<UIButton>();
        Assert.NotNull(button);
        Assert.True(button!.Click(), "button " + path + " cannot be tapped now");
    }

    public bool Shown(string path) => Panel.FindRequired(path).ActiveInHierarchy;

    /// <summary>Sprites now in the HUD's grid slots ("jndi/grid" or "zbdi/grid").</summary>
    public List<string?> GridSprites(string grid)
    {
        var root = Hud.Object.FindRequired("battelRoot/playerroot/currHave/" + grid).Transform;
        var list = new List<string?>();
        for (int i = 0; i < root.ChildCount; i++)
            list.Add(root.GetChild(i).Owner.Find("Image")?.GetComponent<UIImage>()?.Sprite?.Name);
        return list;
    }

    public void Seconds(float s) => Boot.Seconds(s);

    public void Frames(int n) => Boot.Frames(n);

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 5f)
    {
        for (int i = 0; i < maxSeconds * 60 && !condition(); i++) Boot.Frames(1);
        Assert.True(condition(), "still waiting after " + maxSeconds + " s");
    }

    public void Dispose() => Boot.Dispose();
}
