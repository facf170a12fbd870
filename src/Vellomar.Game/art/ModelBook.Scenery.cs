/*
 * Registers the props of the landscape, the summoning ring and the coin. AddScenery runs once,
 * from the static constructor, and each recipe goes from New through its parts to Build and Add.
 * The props choose no joint, so their parts hang from the first one with a zero pivot and their
 * positions are model space. None sets a shadow radius, so it stays 0. Just the ring takes the
 * material's colour.
 */
using Vellomar.Engine;
using static Vellomar.Engine.MeshKind;

namespace Vellomar.Game;

public static partial class ModelBook
{
    static void AddScenery()
    {
        var leaf = Rgb(58, 140, 60);
        var leafLight = Rgb(86, 170, 70);
        // The trunk's centre height and y scale are both 0.8, so its foot stays on the ground; the
        // crown overlaps its upper end.
        Add(New("tree", Rigs.Still)
            .Part(Cylinder, V(0f, 0.8f, 0f), V(0.35f, 0.8f, 0.35f), Wood)
            .Part(Sphere, V(0f, 2.3f, 0f), S(1.8f), leaf)
            .Part(Sphere, V(0.5f, 2.0f, 0.3f), S(1.1f), leafLight)
            .Part(Sphere, V(-0.4f, 2.8f, -0.2f), S(1.0f), leafLight).Build());
        Add(New("bush", Rigs.Still)
            .Part(Sphere, V(0f, 0.35f, 0f), V(1.1f, 0.8f, 1.1f), leaf)
            .Part(Sphere, V(0.45f, 0.3f, 0.15f), V(0.7f, 0.55f, 0.7f), leafLight)
            .Part(Sphere, V(-0.2f, 0.55f, 0.3f), S(0.14f), Rgb(250, 220, 70))
            .Part(Sphere, V(0.3f, 0.6f, -0.2f), S(0.14f), Rgb(240, 110, 150)).Build());
        Add(New("flowers", Rigs.Still)
            .Part(Sphere, V(0f, 0.12f, 0f), S(0.28f), Rgb(250, 220, 70))
            .Part(Sphere, V(0.4f, 0.1f, 0.3f), S(0.24f), Rgb(240, 110, 150))
            .Part(Sphere, V(-0.35f, 0.1f, 0.25f), S(0.22f), Rgb(255, 255, 255)).Build());
        Add(New("rock", Rigs.Still)
            .Part(Sphere, V(0f, 0.25f, 0f), V(1.2f, 0.7f, 1f), Rgb(150, 150, 160))
            .Part(Sphere, V(0.5f, 0.15f, 0.3f), V(0.6f, 0.4f, 0.5f), Rgb(130, 130, 142)).Build());
        // The spheres are centred at or near y = 0, so about half of each lies below the ground
        // line and a dome is left. Hill, dune, mesa, drift and peak are about one unit wide, far
        // smaller than their subject, so their size depends on the scale they are drawn at.
        Add(New("hill", Rigs.Still)
            .Part(Sphere, V(0f, 0f, 0f), V(1f, 0.55f, 1f), Rgb(84, 150, 70))
            .Part(Sphere, V(0.3f, 0.05f, 0.15f), V(0.6f, 0.45f, 0.6f), Rgb(100, 166, 80)).Build());

        var cactus = Rgb(70, 140, 70);
        Add(New("cactus", Rigs.Still)
            .Part(Capsule, V(0f, 1.2f, 0f), V(0.5f, 0.8f, 0.5f), cactus)
            .Part(Capsule, V(0.45f, 1.5f, 0f), V(0.25f, 0.3f, 0.25f), cactus)
            .Part(Capsule, V(-0.4f, 1.1f, 0f), V(0.22f, 0.25f, 0.22f), cactus)
            .Part(Sphere, V(0f, 2.05f, 0f), S(0.2f), Rgb(250, 120, 160)).Build());
        Add(New("dune", Rigs.Still)
            .Part(Sphere, V(0f, 0f, 0f), V(1f, 0.3f, 0.75f), Rgb(214, 172, 104))
            .Part(Sphere, V(0.25f, 0.02f, 0.1f), V(0.6f, 0.24f, 0.5f), Rgb(228, 188, 120)).Build());
        // The lighter slab is a little wider than the column and overlaps its top, so no gap opens
        // between them.
        Add(New("mesa", Rigs.Still)
            .Part(Cylinder, V(0f, 0.5f, 0f), V(1f, 0.5f, 0.8f), Rgb(196, 120, 80))
            .Part(Cylinder, V(0f, 1.02f, 0f), V(1.05f, 0.04f, 0.85f), Rgb(214, 150, 100)).Build());
        Add(New("skull_rock", Rigs.Still)
            .Part(Sphere, V(0f, 0.35f, 0f), V(1f, 0.7f, 0.8f), Rgb(200, 160, 110))
            .Part(Cone, V(0.3f, 0.6f, 0f), V(0.3f, 0.5f, 0.3f), Rgb(180, 140, 96)).Build());

        var pine = Rgb(40, 100, 80);
        var snow = Rgb(245, 250, 255);
        // Each tier starts below the tip of the one under it: the first spans 0.7 to 2.3 and the
        // second starts at 1.5. This closes the tree into one outline.
        Add(New("pine", Rigs.Still)
            .Part(Cylinder, V(0f, 0.4f, 0f), V(0.3f, 0.4f, 0.3f), Rgb(96, 70, 50))
            .Part(Cone, V(0f, 0.7f, 0f), V(1.8f, 1.6f, 1.8f), pine)
            .Part(Cone, V(0f, 1.5f, 0f), V(1.4f, 1.4f, 1.4f), pine)
            .Part(Cone, V(0f, 2.3f, 0f), V(0.95f, 1.2f, 0.95f), pine)
            .Part(Cone, V(0f, 2.95f, 0f), V(0.5f, 0.6f, 0.5f), snow).Build());
        Add(New("drift", Rigs.Still)
            .Part(Sphere, V(0f, 0f, 0f), V(1f, 0.32f, 0.8f), Rgb(250, 252, 255))
            .Part(Sphere, V(0.3f, 0.02f, 0.1f), V(0.6f, 0.26f, 0.5f), Rgb(236, 244, 252)).Build());
        // The snow cap starts at 0.6, where the unit cone is 0.4 wide. Being 0.42 wide, it covers
        // the rock; at 0.4 or less the rock would show through. The side peak follows the same
        // rule.
        Add(New("peak", Rigs.Still)
            .Part(Cone, V(0f, 0f, 0f), V(1f, 1f, 1f), Rgb(120, 136, 170))
            .Part(Cone, V(0f, 0.6f, 0f), V(0.42f, 0.42f, 0.42f), snow)
            .Part(Cone, V(0.35f, 0f, 0.1f), V(0.6f, 0.65f, 0.6f), Rgb(136, 152, 186))
            .Part(Cone, V(0.35f, 0.4f, 0.1f), V(0.25f, 0.26f, 0.25f), snow).Build());
        Add(New("ice_rock", Rigs.Still)
            .Part(Cube, V(0f, 0.3f, 0f), V(0.7f, 0.6f, 0.6f), Rgb(170, 210, 240), V(10f, 30f, 15f))
            .Part(Cone, V(0.3f, 0.2f, 0.2f), V(0.3f, 0.8f, 0.3f), Rgb(200, 235, 255), V(0f, 0f, -20f)).Build());
        // A glowing ring with runes, in the material's colour, lying on the track.
        var circle = New("summon_circle", Rigs.Turntable)
            .Body(Cylinder, V(0f, 0.02f, 0f), V(3.6f, 0.01f, 3.6f), 0.55f)
            .Body(Torus, V(0f, 0.04f, 0f), V(3.8f, 0.5f, 3.8f), 1.2f)
            .Body(Torus, V(0f, 0.05f, 0f), V(2.4f, 0.4f, 2.4f), 1f);
        // Six bars, 60 degrees apart, on a circle of radius 1.5. They lie at 0.06, above the disc
        // at 0.02 and the rings at 0.04 and 0.05.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            // Part angles are in degrees, hence the conversion from radians. For i = 1 the bar
            // sits at (0.75, 0.06, 1.30) with a yaw of -60, so each bar points outward from the
            // centre.
            circle.Body(Cube, V(MathF.Cos(a) * 1.5f, 0.06f, MathF.Sin(a) * 1.5f), V(0.35f, 0.04f, 0.12f), 1.4f, V(0f, -a * 180f / MathF.PI, 0f));
        }
        Add(circle.Build());
        // The pitch of 90 degrees stands the disc on its edge. It is centred on the origin, so
        // half of it lies below y = 0.
        Add(New("coin", Rigs.Spinner)
            .Part(Cylinder, V(0f, 0f, 0f), V(0.6f, 0.04f, 0.6f), Gold, V(90f, 0f, 0f)).Build());
    }
}
