using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The run's flags (moving, boss stage), the piece count of the current stage and the hero's running
/// animation. The hero never moves forward: the pieces slide toward him and are recycled at the far end.
/// </summary>
[CreationOrder(-60)]
public sealed class TrackManager : Component
{
    public static TrackManager? s_Instance;
    public static TrackManager instance => s_Instance!;

    /// <summary>Distance between neighbouring lanes; the spawn points assume 1.5.</summary>
    public float laneOffset = 1f;
    public bool m_IsMoving;
    /// <summary>Set only by <see cref="EnterBattle"/>; recycled pieces then do not count toward the stage.</summary>
    public bool m_Battle;
    [NotCopied] public List<TrackSegment> m_Segments = new();
    [NotCopied] public List<TrackSegment> m_PastSegments = new();
    public Animator? animator;
    /// <summary>A treasure box has been placed in the current stage.</summary>
    public bool havexiangzi;
    public bool IsBoosBattle;
    public int StageNum;
    public int CurrStageNum = 1;
    /// <summary>Stage-end mark: the level's pieces per stage plus 2.</summary>
    public int StageWayNum;
    /// <summary>Piece counter of the current stage; starts at 2.</summary>
    public int stageWayNum = 2;
    public Vector3 EndPos;

    public bool isMoving => m_IsMoving;
    public bool isBattle => m_Battle;

    protected override void OnCreated()
    {
        s_Instance = this;
        Global.trackManager = this;
    }

    public void StartGame()
    {
        var level = MapInfo.currInfo!;
        StageWayNum = level.StageWayNum + 2;
        StageNum = level.StageNum;
        CurrStageNum = 1;
        // Every piece placed is appended: room is made now, not while running. A level places about
        // its stages' pieces, more when a boss stage runs long: room for several times that.
        m_Segments.EnsureCapacity(m_Segments.Count + Math.Max(256, 4 * StageNum * (StageWayNum + 4)));
        UIBox.PrepareLevel(StageNum);
        RunRoutine(CreatePath());
    }

    public IEnumerator<Wait> CreatePath()
    {
        var template = MapInfo.paodao!;
        for (int i = 0; i < 2; i++)
        {
            var piece = World.Instantiate(template);
            var segment = piece.GetComponent<TrackSegment>()!;
            segment.CreateObject();
            piece.Transform.WorldPosition = new Vector3(0f, 0f, (i + 2) * MapInfo.PieceLength);
            EndPos = piece.Transform.WorldPosition;
            piece.Name = template.Name;
            m_Segments.Add(segment);
        }
        yield return Wait.Seconds(0.5f);
        StartMove();
    }

    public void StartMove()
    {
        m_IsMoving = true;
        Fade("attack_run");
        if (Global.playerBattle != null) Global.playerBattle.Attacking = false;
    }

    public void StopMove()
    {
        m_IsMoving = false;
        Fade("idle");
        if (Global.playerBattle != null) Global.playerBattle.Attacking = true;
    }

    public void StartGame_Again() => StartMove();

    public void StartBattle()
    {
        IsBoosBattle = true;
        Fade("run");
        var hud = Global.uiManager?.GameRun;
        if (hud != null) RunRoutine(hud.ShowTips());
        World.Log.Info("开始boss战");
    }

    public void EndBattle()
    {
        if (Global.battleController != null) Global.battleController.index_boss++;
        stageWayNum = 2;
        IsBoosBattle = false;
        havexiangzi = false;
    }

    public void InitInfo()
    {
        IsBoosBattle = false;
        stageWayNum = 2;
        havexiangzi = false;
    }

    public void EnterBattle()
    {
        m_IsMoving = false;
        m_Battle = true;
    }

    /// <summary>Counts a recycled piece toward the stage and starts the boss stage on the mark.</summary>
    internal void CountRecycle()
    {
        if (m_Battle) return;
        stageWayNum++;
        if (StageWayNum == stageWayNum) StartBattle();
    }

    void Fade(string state)
    {
        if (animator.IsAlive()) animator!.CrossFade(state, 0.01f);
    }
}
