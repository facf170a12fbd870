/*
 * Steps a world frame by frame and checks what small visual components leave behind: material
 * colours, scales, rotations and sorting orders. The gradient tests need no frames, as they change
 * a mesh directly or ask a text for its mesh. Blinker builds two renderers on one shared material,
 * so a test can tell whether a change stays with the renderer that blinks.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game.Tests.Effects;

public sealed class EffectComponentTests
{
    const float Frame = 1f / 60f;
    readonly World _world = new();

    void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) _world.Step(dt);
    }

    /// <summary>
    /// Each vertex has the same x and y, so one list of coordinates serves both gradient
    /// directions.
    /// </summary>
    static List<UIVertex> Column(params float[] coordinates)
    {
        var list = new List<UIVertex>();
        foreach (var c in coordinates) list.Add(new UIVertex(new Vector2(c, c), Color.Red, Vector2.Zero));
        return list;
    }

    /// <summary>
    /// The middle red is (255 + 10) / 2 = 132.5, truncated to 132, just as the alpha of 127.5
    /// becomes 127.
    /// </summary>
    public static TheoryData<Direction, float[], (byte R, byte A)[]> GradientCases => new()
    {
        // Vertical: end at the bottom, begin at the top; the middle is 127.5, truncated.
        { Direction.Vertical, [0f, 1f, 2f], [(10, 0), (132, 127), (255, 255)] },
        // Horizontal: begin at the left, end at the right.
        { Direction.Horizontal, [-4f, 0f, 4f], [(255, 255), (132, 127), (10, 0)] },
        // No extent along the axis: the begin colour throughout.
        { Direction.Vertical, [3f, 3f, 3f], [(255, 255), (255, 255), (255, 255)] },
    };

    [Theory]
    [MemberData(nameof(GradientCases))]
    public void Gradient_colours_run_along_the_axis_and_drop_the_vertex_colour(Direction direction, float[] coordinates, (byte R, byte A)[] expected)
    {
        var effect = new Gradient_effect
        {
            beginColor = Color.FromBytes(255, 0, 0, 255),
            endColor = Color.FromBytes(10, 0, 255, 0),
            direction = direction,
        };
        var mesh = Column(coordinates);
        effect.ModifyMesh(mesh);
        for (int i = 0; i < mesh.Count; i++)
        {
            Assert.Equal(expected[i], (mesh[i].Color.R8, mesh[i].Color.A8));
            Assert.Equal(0, mesh[i].Color.G8);
        }
    }

    [Fact]
    public void A_gradient_on_a_text_spans_the_whole_block()
    {
        var rect = UIRect.Create(_world, "title");
        rect.SizeDelta = new Vector2(300, 80);
        var text = rect.Object.AddComponent<UIText>();
        text.Text = "第一关\n第二关";
        text.Color = Color.Green;
        // The effect keeps its default colours, which run from white at the top to black at the
        // bottom. They replace the green of the text instead of tinting it, or the top could not
        // be pure white.
        rect.Object.AddComponent<Gradient_effect>();

        var mesh = text.GetMesh();
        Assert.Equal(Color.White, mesh.MaxBy(v => v.Position.Y).Color);
        Assert.Equal(Color.Black, mesh.MinBy(v => v.Position.Y).Color);
        // The lower line is darker than the upper one: one gradient, not one per letter.
        float mid = (mesh.Max(v => v.Position.Y) + mesh.Min(v => v.Position.Y)) / 2f;
        // Even the darkest vertex of the upper line must be brighter than the brightest one of the
        // lower line. A gradient restarted for each letter would make these ranges overlap.
        Assert.True(mesh.Where(v => v.Position.Y > mid).Min(v => v.Color.R) > mesh.Where(v => v.Position.Y < mid).Max(v => v.Color.R));
    }

    (Test blink, Material shared, MeshRenderer other) Blinker(Action<Test>? setup = null)
    {
        var shared = new Material("fx");
        var a = _world.CreateObject("fx1").AddComponent<MeshRenderer>();
        var b = _world.CreateObject("fx2").AddComponent<MeshRenderer>();
        a.SharedMaterial = b.SharedMaterial = shared;
        var blink = new Test();
        // Settings are applied before the component is added, so that it starts up with them
        // already in place.
        setup?.Invoke(blink);
        a.Object.AddComponent(blink);
        return (blink, shared, b);
    }

    [Fact]
    public void Alpha_mode_swings_between_the_bounds_on_its_own_material_copy()
    {
        var (blink, shared, other) = Blinker();
        var values = new List<float>();
        var turns = new List<int>();
        bool rising = true;
        // 120 frames are two seconds; at about 12 frames a leg that gives some ten legs, hence at
        // least nine turns below.
        for (int f = 0; f < 120; f++)
        {
            Frames(1);
            values.Add(blink.num);
            Assert.Equal(new Color(1f, 1f, 1f, blink.num), blink._render!.Material.GetColor("_TintColor"));
            // A turn is noted in the frame in which IsRange flips. The other flag must be its
            // opposite at the end of each frame.
            if (blink.IsRange != rising) { turns.Add(f); rising = blink.IsRange; }
            Assert.NotEqual(blink.IsRange, blink.IsRangeOne);
        }

        // 0.2 is reached but never shown at the end of a frame: the falling step runs in the frame the rise ends.
        Assert.InRange(values.Max(), 0.18f, 0.2f - Frame + 1e-4f);
        Assert.InRange(values.Min(), 0f, 0.01f);
        // About 0.2 s each way: a turn every 11 or 12 frames.
        Assert.True(turns.Count >= 9, string.Join(",", turns));
        for (int i = 1; i < turns.Count; i++) Assert.InRange(turns[i] - turns[i - 1], 10, 13);
        // The tint went to the blinking renderer's own copy: the shared material has no such
        // colour, and the neighbour was not given a copy.
        Assert.False(shared.HasColor("_TintColor"));
        Assert.False(other.HasOwnMaterial);
    }

    [Fact]
    public void Colour_mode_sweeps_to_the_second_colour_and_back()
    {
        var (blink, _, _) = Blinker(t => t.SType = ShderType.颜色之间互相转换);
        var seen = new List<(float t, Color c)>();
        for (int i = 0; i < 40; i++)
        {
            // A step of 0.25 s is exact in binary, so the clock lands on 2.5, 5, 7.5 and 10
            // without rounding and At can compare times with ==. Forty steps reach exactly 10 s; a
            // step such as 0.1 would make Single fail.
            Frames(1, 0.25f);
            seen.Add((_world.Clock.Time, blink._render!.Material.Color));
        }
        Color At(float t) => seen.Single(s => s.t == t).c;
        // White to red takes 5 s, so halfway green and blue have fallen from 1 to 0.5.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), At(2.5f));
        Assert.Equal(Color.Red, At(5f));
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), At(7.5f));
        Assert.Equal(Color.White, At(10f));
        Assert.Equal(blink.colorRange, At(10f));
    }

    [Fact]
    public void Heartbeat_pulses_continuously_from_scale_one()
    {
        var obj = _world.CreateObject("heart");
        obj.AddComponent<HX>();
        var scales = new List<float>();
        for (int f = 0; f < 180; f++) { Frames(1); scales.Add(obj.Transform.LocalScale.X); }

        Assert.InRange(scales.Max(), 1.09f, 1.1f + 1e-5f);
        Assert.True(scales.Min() >= 1f);
        // Peaks 0.6 s apart: five in three seconds, with one scale tween at a time.
        int peaks = 0;
        // The comparison is >= on the left and > on the right, so a flat top of two equal samples
        // counts as one peak. The first and last samples have only one neighbour and are left out,
        // so a peak at the edge can be missed and four is accepted.
        for (int i = 1; i < scales.Count - 1; i++)
            if (scales[i] > 1.09f && scales[i] >= scales[i - 1] && scales[i] > scales[i + 1]) peaks++;
        Assert.InRange(peaks, 4, 5);
        Assert.Equal(1, _world.Tweens.Count);
    }

    [Fact]
    public void Heartbeat_waits_for_scale_one_and_pause_holds_it_there()
    {
        var obj = _world.CreateObject("heart");
        // At 0.9 the beat does not begin by itself, and the scale is unchanged after a full
        // second.
        obj.Transform.LocalScale = new Vector3(0.9f);
        var hx = obj.AddComponent<HX>();
        Frames(60);
        Assert.Equal(new Vector3(0.9f), obj.Transform.LocalScale);

        // Passing true sets the beat going, even from 0.9; passing false brings the scale to rest
        // at exactly one within the next second.
        hx.IsPause(true);
        Frames(10);
        Assert.True(obj.Transform.LocalScale.X > 1f);

        hx.IsPause(false);
        Frames(60);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    /// <summary>
    /// Expected angle = 3° × speed × 10 frames, so speed 2 gives 60° and speed −1 gives −30°.
    /// </summary>
    public static TheoryData<int, float, float> SpinCases => new()
    {
        { 0, Frame, 0f },
        { 2, Frame, 60f },
        // Per frame, not per second: a slower frame rate turns by the same amount a frame.
        { 2, 0.1f, 60f },
        { -1, Frame, -30f },
    };

    [Theory]
    [MemberData(nameof(SpinCases))]
    public void Spin_turns_by_its_amount_every_frame(int speed, float dt, float expectedZ)
    {
        var obj = _world.CreateObject("coin");
        obj.AddComponent(new XZ { roate = new Vector3(0f, 0f, 3f), speed = speed });
        Frames(10, dt);
        var expected = Rotation.Euler(0f, 0f, expectedZ);
        // A quaternion and its negative stand for the same rotation, so the absolute value of the
        // dot product is compared with one.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.LocalRotation)) > 0.99999f, $"{obj.Transform.LocalEulerAngles}");
    }

    [Fact]
    public void Depth_sets_the_order_of_a_canvas_or_of_every_renderer_below()
    {
        var ui = _world.CreateObject("banner");
        // This object has no canvas, so the component must add one; "panel" below already has its
        // own, which must be reused.
        ui.AddComponent(new UIDepth { order = 7 });
        var kept = _world.CreateObject("panel");
        var own = kept.AddComponent<Canvas>();
        kept.AddComponent(new UIDepth { order = -2 });

        var fx = _world.CreateObject("fx");
        var child = _world.CreateObject("spark", fx.Transform);
        // The child is inactive on purpose: its renderer must get the order too.
        child.SetActive(false);
        var r1 = fx.AddComponent<MeshRenderer>();
        var r2 = child.AddComponent<MeshRenderer>();
        fx.AddComponent(new UIDepth { order = 5, isUI = false });
        Frames(1);

        var added = ui.GetComponent<Canvas>()!;
        Assert.Equal((true, 7), (added.OverrideSorting, added.SortingOrder));
        Assert.Same(own, kept.GetComponent<Canvas>());
        Assert.Equal((true, -2), (own.OverrideSorting, own.SortingOrder));
        Assert.Equal((5, 5), (r1.SortingOrder, r2.SortingOrder));
        Assert.Null(fx.GetComponent<Canvas>());
    }
}
