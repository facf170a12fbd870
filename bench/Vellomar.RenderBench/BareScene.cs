using System.Numerics;
using Raylib_cs;

namespace Vellomar.RenderBench;

/// <summary>
/// One frame of a scene like the game's, drawn with raylib alone: the baseline for start-up time and memory of a
/// window that draws something, beside the one that only clears.
/// </summary>
internal static class BareScene
{
    static readonly List<Texture2D> Textures = new();

    // The loading screen's and the menu's pictures: the full-view background, the logo, a few panels and icons.
    static readonly string[] Pictures =
    [
        "Kit/loading_bg.png", "Kit/logo.png", "Kit/biankuang.png", "box/k_3.png", "box/k_4.png", "box/k_5.png",
    ];

    public static void DrawOnce(string spritesFolder, string? picture = null)
    {
        foreach (var name in Pictures)
        {
            var texture = Raylib.LoadTexture(Path.Combine(spritesFolder, name));
            if (Raylib.IsTextureValid(texture)) Textures.Add(texture);
        }
        if (Textures.Count == 0) throw new FileNotFoundException("no pictures under " + spritesFolder);

        var camera = new Camera3D(new Vector3(0, 5, 8), new Vector3(0, 0, -12), Vector3.UnitY, 50, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        // 14 sprites: the background first, then over the world the logo, panels and icons.
        Sprite(0, new Rectangle(0, 0, 540, 960));
        Raylib.BeginMode3D(camera);
        // 149 cubes: the track's tiles in five rows across and the scenery beside it.
        for (int i = 0; i < 149; i++)
        {
            float lane = i % 5 - 2, row = i / 5;
            var colour = new Color((byte)(60 + i % 7 * 25), (byte)(140 + i % 3 * 30), (byte)(60 + i % 5 * 20), (byte)255);
            Raylib.DrawCube(new Vector3(lane * 1.6f, -0.5f, -row * 1.5f), 1.5f, 0.4f + i % 4 * 0.3f, 1.4f, colour);
        }
        // 25 billboards: monsters, coins and boxes.
        for (int i = 0; i < 25; i++)
            Raylib.DrawBillboard(camera, Pick(3 + i % 3), new Vector3(i % 3 - 1, 0.6f, -2 - i * 1.2f), 1.2f, Color.White);
        Raylib.EndMode3D();
        Sprite(1, new Rectangle(110, 40, 320, 110));
        for (int i = 2; i < 14; i++)
            Sprite(2 + i % 4, new Rectangle(18 + (i - 2) % 6 * 86, 170 + (i - 2) / 6 * 110, 76, 96));
        // 6 lines of text.
        for (int i = 0; i < 6; i++)
            Raylib.DrawText("Stage " + (i + 1) + "  gold 1200  gems 35", 24, 720 + i * 34, 26, Color.White);
        if (picture is not null) Save(picture);
        Raylib.EndDrawing();
    }

    // Apart, so that a launch without a picture loads none of the game's assemblies.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Save(string picture)
    {
        if (!Vellomar.Desktop.Platform.Screenshot.Save(picture, out var error)) Console.Error.WriteLine("picture not saved: " + error);
    }

    static void Sprite(int picture, Rectangle dest)
    {
        var t = Pick(picture);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0, Color.White);
    }

    static Texture2D Pick(int i) => Textures[i % Textures.Count];

    public static void Unload()
    {
        foreach (var t in Textures) Raylib.UnloadTexture(t);
        Textures.Clear();
    }
}
