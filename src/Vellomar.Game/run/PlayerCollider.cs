/*
 * Turns the hero's trigger contacts into game effects and, each frame, keeps the running dust and
 * the audio source in step with whether the track moves. OnTriggerBegin picks the branch by tag: a
 * monster leads to RamMonster, which weighs defence against level, and a box to OpenBox, which
 * stops the track and shows the panel after a delay. PlayZhuangji and PlayLevelUp show an effect
 * and leave a timer to hide it. OnCreated has to run before them, since it builds the callbacks
 * those timers take.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Sorts the hero's trigger contacts: a little monster is rammed, a treasure box stops the run and opens the loot panel.</summary>
public sealed class PlayerCollider : Component, ITriggerHandler, IFrameUpdate
{
    public const string MonsterTag = "Monster";
    public const string BoxTag = "buff";

    /// <summary>Ram effect of the first kind (the hero shrugged it off).</summary>
    public SceneObject? zhuangji;
    /// <summary>Ram effect of the second kind (the hero was hurt).</summary>
    public SceneObject? zhuangji_2;
    [NotCopied] public ParticleEffect? zhuangji_effect;
    [NotCopied] public ParticleEffect? zhuangji_2_effect;
    /// <summary>The level-up effect.</summary>
    public ParticleEffect? sj;
    /// <summary>The running dust.</summary>
    public ParticleEffect? ren_hui;
    public AudioSource? audioSource;
    public PlayerBattle? playerBattle;

    /// <summary>
    /// Built once and handed to every timer, so a ram creates no new delegate. They read the effect
    /// fields only when they run, so they can exist before the effects do.
    /// </summary>
    [NotCopied] Action? _hideFirst, _hideSecond, _hideLevelUp;

    protected override void OnCreated()
    {
        Global.playerCollider = this;
        ren_hui = Object.Find("ren_hui")?.GetComponent<ParticleEffect>();
        sj = Object.Find("sj")?.GetComponent<ParticleEffect>();
        sj?.Object.SetActive(false);
        audioSource = GetComponentInParent<AudioSource>();
        _hideFirst = () => Hide(zhuangji_effect);
        _hideSecond = () => Hide(zhuangji_2_effect);
        _hideLevelUp = () => Hide(sj);
    }

    protected override void OnFirstActive() => playerBattle = GetComponent<PlayerBattle>();

    public void OnFrame()
    {
        var track = TrackManager.s_Instance;
        if (track == null) return;
        bool moving = track.m_IsMoving;
        // Written only when the state differs, so the object is switched at a start or stop of the
        // track and not on every frame.
        if (ren_hui != null && ren_hui.Object.ActiveSelf != moving) ren_hui.Object.SetActive(moving);
        if (audioSource != null && audioSource.Enabled != moving) audioSource.Enabled = moving;
    }

    public void OnTriggerBegin(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag(MonsterTag)) RamMonster(other);
        if (o.CompareTag(BoxTag)) OpenBox(other);
    }

    void RamMonster(Collider other)
    {
        RunEvents.Contact(MonsterTag);
        // GoldCheck skips monsters whose collider is disabled, so a rammed one is not picked up
        // there again.
        other.Enabled = false;
        float def = playerBattle != null ? playerBattle.def : 0f;
        // The defence needed grows by 2 a level: at level 3 the bound is 12, so 11 is hurt and 12
        // shrugs it off. Without a PlayerBattle the defence counts as 0.
        if (def < 2 * GameData.saveData.Level + 6)
        {
            Global.uiManager?.GameRun?.refreshHp(-1);
            PlayZhuangji(1);
        }
        else PlayZhuangji(0);
        other.Object.GetComponent<Monster>()?.Die(true);
        Global.Vibrate();
        Global.cameraShake?.shake();
        // Only a blink: the next monster hurts him just the same.
        if (playerBattle != null) playerBattle.RunRoutine(playerBattle.InvincibleTimer(PlayerBattle.k_DefaultInvinsibleTime));
    }

    void OpenBox(Collider other)
    {
        RunEvents.Contact(BoxTag);
        other.Enabled = false;
        Global.musicManger?.PlaySound("open");
        TrackManager.s_Instance?.StopMove();
        var box = other.Object;
        box.GetComponent<Animator>()?.CrossFade("open", 0.01f);
        Global.setTimeout(0.8f, static box =>
        {
            // The box may be destroyed during the 0.8 s wait.
            if (!box.IsAlive()) return;
            var burst = box.Find("baoxiang");
            if (burst == null) return;
            burst.SetActive(true);
            burst.GetComponent<ParticleEffect>()?.Play();
        }, box);
        // The tweened number goes unused; the tween serves as a 1.2 s timer, longer than the
        // burst's 0.8 s, so the box is seen opening before the panel covers it.
        World.Tweens.Float(0f, 2f, 1.2f).OnComplete(() =>
        {
            UIBox.OpenType = 1;
            Panels.Send(p => p.ShowPanel("box"));
        }).Release();
    }

    public void PlayZhuangji(int type)
    {
        ParticleEffect? effect;
        if (type == 0)
        {
            // The copy is made on the first ram and reused while it lives; a destroyed one is made
            // anew.
            if (zhuangji_effect.IsAlive()) zhuangji_effect!.Object.SetActive(true);
            else zhuangji_effect = MakeEffect(zhuangji, false);
            effect = zhuangji_effect;
        }
        else
        {
            if (zhuangji_2_effect.IsAlive()) zhuangji_2_effect!.Object.SetActive(true);
            else zhuangji_2_effect = MakeEffect(zhuangji_2, true);
            effect = zhuangji_2_effect;
        }
        effect?.Play();
        World.Tweens.Float(0f, 2f, 0.3f).OnComplete(type == 0 ? _hideFirst! : _hideSecond!).Release();
    }

    /// <summary>
    /// The copy is a child of the hero, so it moves along with him, half a unit ahead on his local
    /// z. Without a template the result is null, and both the play and the later hide do nothing.
    /// </summary>
    ParticleEffect? MakeEffect(SceneObject? template, bool turned)
    {
        if (template == null) return null;
        var copy = World.Instantiate(template, Transform);
        copy.SetActive(true);
        copy.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        if (turned) copy.Transform.WorldRotation = Rotation.Euler(0f, 180f, 0f);
        return copy.GetComponent<ParticleEffect>();
    }

    /// <summary>The level-up burst: shown now, hidden 0.3 s later.</summary>
    public void PlayLevelUp()
    {
        if (sj == null) return;
        sj.Object.SetActive(true);
        sj.Play();
        World.Tweens.After(0.3f, _hideLevelUp!);
    }

    static void Hide(ParticleEffect? effect)
    {
        if (effect.IsAlive()) effect!.Object.SetActive(false);
    }
}
