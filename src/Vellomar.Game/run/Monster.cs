using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>A little monster's death: it pays the level's monster experience and is thrown up and far ahead.</summary>
public sealed class Monster : Component
{
    public const float FlightSeconds = 1.5f;

    public bool IsDie;

    public void Die(bool IsZhuangji)
    {
        if (IsDie) return;
        IsDie = true;
        if (IsZhuangji) Global.musicManger?.PlaySound("zhuangji");
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        // Every little monster of a level is worth what its first entry says.
        var list = MapInfo.currInfo?.littleMonster;
        if (list != null && list.Count > 0) GameManager.Instance?.SetEmp(list[0].Exp);

        var t = Transform;
        // Nobody keeps these: released, they are reused by later flights.
        World.Tweens.MoveLocal(t, new Vector3(0f, 10f, 50f), FlightSeconds).SetTarget(Object).Release();
        World.Tweens.ShakeRotation(t, FlightSeconds, new Vector3(10f, 90f, 180f), 10, 90f, true).SetTarget(Object).Release();
        World.Tweens.Scale(t, new Vector3(0.001f), FlightSeconds).SetTarget(Object).Release();
        World.Destroy(Object, FlightSeconds);
        Global.musicManger?.PlaySound("monster_fly");
    }
}
