using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>The player's only control in a run: a sideways swipe or an arrow key hops the hero between three lanes.</summary>
public sealed class PlayerController : Component, IFrameUpdate
{
    public const int k_StartingLane = 1;
    /// <summary>A swipe acts once it has travelled more than this share of the screen width.</summary>
    public const float SwipeThreshold = 0.01f;

    public float m_CurrentLane = k_StartingLane;
    public Vector3 m_TargetPosition;
    public float laneChangeSpeed = 10f;
    public SceneObject? characterCollider;
    public Vector2 m_StartingTouch;
    public bool m_IsSwiping;

    protected override void OnFirstActive()
    {
        characterCollider = Object.Find("CharacterSlot");
        Global.playerController = this;
        var camera = Camera.Main(World);
        if (camera != null) Global.cameraShake = camera.GetComponent<CameraShake>()!;
    }

    public void OnFrame()
    {
        var input = World.Input;
        // A paused run takes no lane change; the overlay has the keys.
        if (GameContext.Pause?.IsPaused == true) return;
        var keys = GameContext.Settings;
        // A and D serve the left hand, on every host alike, beside the keys the player chose.
        // A panel over the run (a treasure box) takes the arrows for its buttons.
        if (GameContext.Focus?.PanelOverRun != true)
        {
            if (input.KeyDown(keys.LaneLeft) || input.KeyDown(Key.A) || input.KeyDown(Key.PadLeft)) ChangeLane(-1f);
            else if (input.KeyDown(keys.LaneRight) || input.KeyDown(Key.D) || input.KeyDown(Key.PadRight)) ChangeLane(1f);
        }

        if (input.TouchCount == 1) ReadTouch(input.GetTouch(0), input.ScreenWidth > 0 ? input.ScreenWidth : World.Screen.Width);

        if (characterCollider.IsAlive())
        {
            var t = characterCollider!.Transform;
            t.LocalPosition = MoveTowards(t.LocalPosition, m_TargetPosition, laneChangeSpeed * World.Clock.DeltaTime);
        }
    }

    void ReadTouch(in Touch touch, int screenWidth)
    {
        if (m_IsSwiping && screenWidth > 0)
        {
            var diff = (touch.Position - m_StartingTouch) / screenWidth;
            if (diff.Length() > SwipeThreshold)
            {
                ChangeLane(diff.X < 0f ? -1f : 1f);
                m_IsSwiping = false;
            }
        }
        if (touch.Phase == TouchPhase.Began)
        {
            m_StartingTouch = touch.Position;
            m_IsSwiping = true;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            m_IsSwiping = false;
        }
    }

    public void ChangeLane(float direction)
    {
        var track = TrackManager.s_Instance;
        if (track == null || !track.m_IsMoving || track.IsBoosBattle) return;
        float lane = m_CurrentLane + direction;
        if (lane < 0f || lane > 2f) return;
        m_CurrentLane = lane;
        m_TargetPosition = new Vector3((lane - 1f) * track.laneOffset, 0f, 0f);
    }

    public void ResetInfo()
    {
        m_CurrentLane = k_StartingLane;
        m_TargetPosition = Vector3.Zero;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= maxStep || length == 0f) return to;
        return from + d / length * maxStep;
    }
}
