/*
 * Checks that InputState turns raw per-frame snapshots into down, held and up states, copied
 * touches and, when asked, a touch made from the pointer. Each call to Frame() stands for one
 * frame, and changes come from comparing it with the one before, so the order of calls in a test
 * is part of what it checks.
 */
using System.Numerics;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class InputStateTests
{
    private readonly InputState _input = new();

    /// <summary>
    /// An argument left out means nothing held and no touches, so a bare Frame() releases
    /// everything.
    /// </summary>
    private void Frame(KeySet keys = default, bool pointer = false, float x = 0, Touch[]? touches = null) =>
        _input.BeginFrame(new InputFrame
        {
            HeldKeys = keys,
            PointerHeld = pointer,
            PointerPosition = new Vector2(x, 100),
            Touches = touches ?? [],
            ScreenWidth = 750,
            ScreenHeight = 1334,
        });

    [Fact]
    public void Keys_go_down_and_up_relative_to_the_previous_frame()
    {
        Frame(KeySet.Of(Key.Left, Key.Right));
        Assert.True(_input.KeyDown(Key.Left) && _input.KeyDown(Key.Right) && _input.KeyHeld(Key.Left));

        Frame(KeySet.Of(Key.Left, Key.F12));
        Assert.False(_input.KeyDown(Key.Left));
        Assert.True(_input.KeyHeld(Key.Left));
        Assert.True(_input.KeyUp(Key.Right));
        Assert.True(_input.KeyDown(Key.F12)); // a key in the upper half of the set

        // Up lasts one frame: Right was released a frame ago and must be quiet now.
        Frame();
        Assert.True(_input.KeyUp(Key.Left) && _input.KeyUp(Key.F12));
        Assert.False(_input.KeyHeld(Key.Left) || _input.KeyUp(Key.Right));
    }

    [Fact]
    public void Touches_are_copied_out_of_the_hosts_buffer()
    {
        var buffer = new[] { new Touch(3, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero), new Touch(4, TouchPhase.Moved, new Vector2(1, 2), Vector2.One) };
        Frame(touches: buffer);
        // Overwriting the caller's array after the frame shows whether the state kept its own
        // copy.
        buffer[0] = default;

        Assert.Equal(2, _input.TouchCount);
        Assert.Equal(3, _input.GetTouch(0).FingerId);
        Assert.Equal(new Vector2(10, 20), _input.GetTouch(0).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(2));

        Frame();
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void The_pointer_can_act_as_a_one_finger_touch()
    {
        // The delta is the pointer's change in x: 130 - 100 = 30 for Moved and 140 - 130 = 10 for
        // Ended, so motion in the release frame still counts. The first held frame jumps from 0 to
        // 100 yet reports 0, since the touch only begins there.
        _input.PointerAsTouch = true;
        (bool Held, float X, TouchPhase? Phase, float Dx, bool Down, bool Up)[] script =
        [
            (false, 0, null, 0, false, false),
            (true, 100, TouchPhase.Began, 0, true, false),
            (true, 100, TouchPhase.Stationary, 0, false, false),
            (true, 130, TouchPhase.Moved, 30, false, false),
            (false, 140, TouchPhase.Ended, 10, false, true),
            (false, 140, null, 0, false, false),
        ];
        foreach (var step in script)
        {
            Frame(pointer: step.Held, x: step.X);
            Assert.Equal((step.Down, step.Up), (_input.PointerDown, _input.PointerUp));
            if (step.Phase is null)
            {
                Assert.Equal(0, _input.TouchCount);
                continue;
            }
            var touch = Assert.Single(Enumerable.Range(0, _input.TouchCount).Select(_input.GetTouch));
            Assert.Equal((0, step.Phase.Value, step.X, step.Dx), (touch.FingerId, touch.Phase, touch.Position.X, touch.DeltaPosition.X));
        }
    }
}
