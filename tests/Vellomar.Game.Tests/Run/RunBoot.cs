using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Run;

/// <summary>The real game booted headless, past its loading screen, with a run started and the track moving.</summary>
public sealed class RunBoot : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly GameBoot _boot = new();

    public RunBoot(bool start = true)
    {
        _boot.Seconds(3.5f);
        if (!start) return;
        Game.startGame();
        while (!Track.m_IsMoving) Step();
    }

    public GameBoot Boot => _boot;
    public World World => _boot.World;
    public GameManager Game => _boot.Game;
    public EventJournal Journal => _boot.Journal;
    public TrackManager Track => TrackManager.s_Instance!;
    public UiGameRun Hud => Global.uiManager.GameRun;
    public PlayerController Lanes => Global.playerController;
    public PlayerBattle Hero => Global.playerBattle;
    public ObjectPool Pool => ObjectPool.me!;

    public void Step(in InputFrame input = default) => _boot.Session.Step(Frame, input);

    public void Seconds(float s)
    {
        for (int i = (int)MathF.Round(s / Frame); i > 0; i--) Step();
    }

    public void Press(Key key)
    {
        var held = new KeySet();
        held.Add(key);
        Step(new InputFrame { HeldKeys = held });
        Step();
    }

    public static InputFrame Finger(TouchPhase phase, Vector2 at) =>
        new() { Touches = new[] { new Touch(0, phase, at, Vector2.Zero) }, ScreenWidth = 750, ScreenHeight = 1334 };

    /// <summary>Puts a copy of a template right on the hero, so the next physics step reports the contact.</summary>
    public SceneObject DropOnHero(SceneObject template)
    {
        var slot = Lanes.characterCollider!.Transform.WorldPosition;
        return World.Instantiate(template, slot + new Vector3(0f, 0f, 0.3f), Quaternion.Identity);
    }

    /// <summary>Enough frames for at least one physics step (a 1/60 s frame may hold none).</summary>
    public void TwoFrames()
    {
        Step();
        Step();
    }

    public int JournalCount(string key)
    {
        int n = 0;
        foreach (var e in Journal.Events)
            if (e.StartsWith("{\"" + key + "\"", StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => _boot.Dispose();
}
