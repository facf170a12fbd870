using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The sensor of the running attack: while switched on it kills up to two monsters a frame near the hero, without a ram.</summary>
public sealed class GoldCheck : Component, IFrameUpdate
{
    public const int MAX_COUNT = 2;

    public float radius = 0.5f;
    [NotCopied] public Collider[] colliders = new Collider[MAX_COUNT];

    protected override void OnFirstActive() => colliders = new Collider[MAX_COUNT];

    public void OnFrame() => FoundPlayer();

    public void FoundPlayer()
    {
        var physics = World.GetSystem<PhysicsSystem>();
        if (physics == null) return;
        // The buffer is reused, not made anew each frame: a steady run allocates nothing here.
        int count = physics.OverlapSphere(Transform.WorldPosition, radius, colliders);
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (c.Object.CompareTag(PlayerCollider.MonsterTag) && c.Enabled)
                c.Object.GetComponent<Monster>()?.Die(false);
            colliders[i] = null!;
        }
    }
}
