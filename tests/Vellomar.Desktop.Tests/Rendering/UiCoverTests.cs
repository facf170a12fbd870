/*
 * Checks when UiCover may report that a UI picture hides the whole view. Each case builds the same
 * small scene, a canvas, a holder and one image, then spoils it in one way named by the case. The
 * draw list is rebuilt from that world, and its single item is tested against the letterbox of a
 * 540 by 960 window.
 */
using System.Numerics;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Desktop.Tests.Rendering;

/// <summary>The world is left undrawn only under a picture that hides every pixel of it.</summary>
public sealed class UiCoverTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "whole canvas", true },
        { "a few pixels short", false },
        { "translucent tint", false },
        { "filled", false },
        { "sliced", false },
        { "turned", false },
        { "clipped", false },
        { "dissolving", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_plain_untinted_picture_over_the_whole_view_covers_it(string kind, bool covers)
    {
        var world = new World(1, new Log());
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().SizeDelta = new Vector2(750, 1334);
        var holder = UIRect.Create(world, "holder", canvas.Transform);
        holder.SizeDelta = new Vector2(750, 1334);
        holder.CanvasPosition = new Vector2(375, 667);
        var rect = UIRect.Create(world, "bg", holder.Transform);
        rect.SizeDelta = new Vector2(kind == "a few pixels short" ? 740 : 750, 1334);
        rect.CanvasPosition = new Vector2(375, 667);
        var image = rect.Object.AddComponent<UIImage>();
        image.Sprite = new Sprite("bg", "bg.png", 750, 1334) { Border = kind == "sliced" ? new SpriteBorder(10, 10, 10, 10) : default };
        // "whole canvas" has no branch and stays as built; "a few pixels short" was already
        // handled by the 740 width, which leaves 5 units bare on each side.
        switch (kind)
        {
            case "translucent tint": image.Color = new Color(1, 1, 1, 0.99f); break;
            // Filled to 1, yet expected not to count: the image type alone rules it out.
            case "filled": image.Type = ImageType.Filled; image.FillAmount = 1f; break;
            case "sliced": image.Type = ImageType.Sliced; break;
            case "turned": rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "clipped": holder.Object.AddComponent<UIMask>(); holder.SizeDelta = new Vector2(700, 1334); break;
            case "dissolving": rect.Object.AddComponent<UIDissolve>(); break;
        }

        var list = new UIDrawList();
        list.Rebuild(world);
        var item = Assert.Single(list.Items);
        // At this size the canvas is 750 * 960 / 1334, about 539.7 pixels wide, so the full
        // picture must count as covering despite bars of about 0.13 pixel.
        Assert.Equal(covers, UiCover.Covers(item, Letterbox.For(540, 960)));
    }
}
