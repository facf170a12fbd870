/*
 * Builds the models once, in the static constructor, and hands them out by name from one
 * dictionary through TryGet and Names. A recipe starts a builder with New, picks joints with At or
 * On, and hangs primitives from the current joint; V, S and Rgb keep the numbers short. The
 * builder adds the joint's pivot at the moment a part is added, so At must come before the parts
 * that count on it. Bosses, shots and the summoning ring have parts that take the material's
 * colour, while the hero, critters, chests and other scenery are fixed in colour throughout.
 */
using System.Numerics;
using Vellomar.Engine;
using static Vellomar.Engine.MeshKind;

namespace Vellomar.Game;

/// <summary>
/// Every model a renderer can name (<see cref="Renderer.ModelName"/>): the hero, the six little
/// monsters, the three boxes, the eight bosses, the shots and the scenery. Made of primitives only;
/// parts without a fixed colour follow the renderer's material.
/// </summary>
public static partial class ModelBook
{
    /// <summary>
    /// Names are compared ordinally, so a lookup must match their case exactly.
    /// </summary>
    static readonly Dictionary<string, Model> Models = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of a method or static field here; reading the constant BossCount
    /// does not trigger it. An exception in any recipe, such as a repeated name, surfaces as a
    /// TypeInitializationException and leaves the whole class unusable.
    /// </summary>
    static ModelBook()
    {
        Add(Hero());
        for (int n = 1; n <= 6; n++) Add(Critter(n));
        // The three boxes share one shape and differ just in their wood and trim colours.
        Add(Chest("xiangzi_1", Rgb(150, 96, 50), Rgb(200, 160, 60)));
        Add(Chest("xiangzi_2", Rgb(120, 130, 150), Rgb(220, 230, 245)));
        Add(Chest("xiangzi_3", Rgb(200, 150, 30), Rgb(255, 236, 120)));
        for (int n = 1; n <= BossCount; n++) Add(Boss(n));
        Add(Shot("shot", 1f));
        Add(Shot("shot_big", 1.4f));
        AddScenery();
    }

    /// <summary>
    /// On a miss the result is false and model is null, in spite of its non-nullable type, so check
    /// the result first.
    /// </summary>
    public static bool TryGet(string name, out Model model) => Models.TryGetValue(name, out model!);

    public static IEnumerable<string> Names => Models.Keys;

    /// <summary>
    /// Dictionary.Add throws on a name already present, so two recipes cannot silently replace each
    /// other.
    /// </summary>
    static void Add(Model m) => Models.Add(m.Name, m);

    static Model.Builder New(string name, Rig rig) => new(name, rig);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static Vector3 S(float s) => new(s);

    static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>
    /// Static field initialisers run before the body of the static constructor, even when written
    /// below it, so the recipes called there find these colours and the dictionary ready.
    /// </summary>
    static readonly Color White = Rgb(255, 255, 255);
    static readonly Color Pupil = Rgb(25, 22, 30);
    static readonly Color Mouth = Rgb(90, 30, 40);
    static readonly Color Steel = Rgb(215, 224, 236);
    static readonly Color Gold = Rgb(250, 200, 60);
    static readonly Color Wood = Rgb(110, 74, 44);

    static Model Hero()
    {
        var skin = Rgb(250, 214, 178);
        var tunic = Rgb(214, 70, 48);
        var cape = Rgb(150, 28, 40);
        var boots = Rgb(90, 56, 36);
        var trousers = Rgb(70, 60, 110);
        var b = New("hero", Rigs.Hero);
        b.Shadow = 0.55f;
        // The hero is the one model here that asks for the blink.
        b.Blinks = true;
        // The belt at -0.02 lies at model height 0.78; moving the body pivot moves each part of
        // this group with it.
        b.At("body", V(0f, 0.8f, 0f))
            .Part(Capsule, V(0f, 0.15f, 0f), V(0.5f, 0.3f, 0.38f), tunic)
            .Part(Cylinder, V(0f, -0.02f, 0f), V(0.52f, 0.04f, 0.4f), Gold)
            .Part(Cube, V(0f, -0.02f, 0.2f), V(0.12f, 0.1f, 0.03f), Rgb(255, 236, 140))
            .Part(Sphere, V(-0.27f, 0.38f, 0f), V(0.24f, 0.18f, 0.24f), Gold)
            .Part(Sphere, V(0.27f, 0.38f, 0f), V(0.24f, 0.18f, 0.24f), Gold);
        // Skin, helmet and crest overlap on purpose, and the eyes, nose and mouth lie near the
        // front surface of the face. Shrinking them or moving them back hides them inside the
        // head.
        b.At("head", V(0f, 1.45f, 0f))
            .Part(Sphere, V(0f, 0.12f, 0f), S(0.4f), skin)
            .Part(Sphere, V(0f, 0.2f, -0.02f), V(0.44f, 0.3f, 0.44f), Gold)
            .Part(Cube, V(0f, 0.4f, -0.02f), V(0.06f, 0.16f, 0.36f), tunic)
            .Part(Sphere, V(-0.08f, 0.12f, 0.18f), S(0.06f), Pupil)
            .Part(Sphere, V(0.08f, 0.12f, 0.18f), S(0.06f), Pupil)
            .Part(Sphere, V(0f, 0.06f, 0.2f), S(0.05f), Rgb(240, 180, 150))
            .Part(Cube, V(0f, -0.01f, 0.18f), V(0.08f, 0.02f, 0.02f), Mouth);
        // The cloth is 0.44 high and centred 0.22 below the pivot, so its upper edge is the line
        // it swings about, as if pinned at the shoulders.
        b.At("cape", V(0f, 1.3f, -0.2f))
            .Part(Cube, V(0f, -0.22f, -0.03f), V(0.34f, 0.44f, 0.04f), cape)
            .Part(Cube, V(0f, -0.45f, -0.03f), V(0.36f, 0.05f, 0.05f), Gold);
        // The soles meet the ground exactly: 0.62 for the hip, less 0.55 to the centre of the
        // boot, less 0.07 for half its height, gives 0. A new hip height or boot size has to keep
        // this sum.
        b.At("leg_l", V(-0.13f, 0.62f, 0f)).At("leg_r", V(0.13f, 0.62f, 0f))
            .Pair("leg_l", "leg_r", Capsule, V(0f, -0.28f, 0f), V(0.16f, 0.21f, 0.16f), trousers)
            .Pair("leg_l", "leg_r", Cube, V(0f, -0.55f, 0.04f), V(0.17f, 0.14f, 0.26f), boots);
        b.At("arm_l", V(-0.33f, 1.15f, 0f)).At("arm_r", V(0.33f, 1.15f, 0f))
            .Pair("arm_l", "arm_r", Capsule, V(0f, -0.2f, 0f), V(0.13f, 0.16f, 0.13f), tunic)
            .Pair("arm_l", "arm_r", Sphere, V(0f, -0.42f, 0f), S(0.13f), skin);
        // The sword lies along z at about the height of the hand, -0.42. Its blade is centred at
        // 0.45 and 0.8 long, so it ends at 0.85, where the point is set, pitched by 90 degrees to
        // face forward.
        b.On("arm_r")
            .Part(Cube, V(0f, -0.45f, 0.45f), V(0.05f, 0.07f, 0.8f), Steel)
            .Part(Cone, V(0f, -0.45f, 0.85f), V(0.07f, 0.12f, 0.05f), Steel, V(90f, 0f, 0f))
            .Part(Cube, V(0f, -0.45f, 0.06f), V(0.24f, 0.05f, 0.05f), Gold);
        // The shield hangs from the left arm alone, so its x is written negative and not mirrored
        // by Pair. The roll of 90 degrees turns the flat faces of the disc sideways, and the red
        // centre lies further out to show on the outer face.
        b.On("arm_l")
            .Part(Cylinder, V(-0.07f, -0.3f, 0.05f), V(0.38f, 0.03f, 0.38f), Gold, V(0f, 0f, 90f))
            .Part(Sphere, V(-0.1f, -0.3f, 0.05f), V(0.04f, 0.14f, 0.14f), tunic);
        return b.Build();
    }

    static Model Critter(int n)
    {
        var b = New("guai_" + Global.Str(n), Rigs.Critter);
        b.Shadow = 0.5f;
        // Each case must set eyeY and eyeZ or the code will not compile; gap and size have
        // defaults. The eyes are placed in model space, not from the head pivot. The pupils are
        // half the eye's size and 0.4 of it further forward: for the slime, with 0.42 and 0.18,
        // they lie at z = 0.492 with size 0.09.
        float eyeY, eyeZ, eyeGap = 0.12f, eyeSize = 0.15f;
        switch (n)
        {
            case 1: // slime: a glossy drop with a wide grin
            {
                var green = Rgb(90, 200, 90);
                // The whole body hangs from the head joint, so the slime tilts as one while its
                // eyes stay with the root.
                b.At("head", V(0f, 0.35f, 0f))
                    .Part(Sphere, V(0f, 0f, 0f), V(0.95f, 0.7f, 0.95f), green)
                    .Part(Cone, V(0f, 0.25f, 0f), V(0.35f, 0.35f, 0.35f), green)
                    .Part(Sphere, V(-0.2f, 0.2f, 0.3f), V(0.14f, 0.1f, 0.1f), Rgb(200, 255, 200))
                    .Part(Sphere, V(0f, -0.1f, 0.44f), V(0.3f, 0.08f, 0.06f), Mouth);
                eyeY = 0.45f; eyeZ = 0.42f; eyeSize = 0.18f;
                break;
            }
            case 2: // goblin: pointed hat, long ears, big nose
            {
                var orange = Rgb(240, 140, 50);
                // Body and feet come before any At, so they hang from the first joint and their
                // positions are model space.
                b.Part(Capsule, V(0f, 0.5f, 0f), V(0.6f, 0.35f, 0.55f), orange)
                    .Part(Cube, V(-0.15f, 0.06f, 0.05f), V(0.18f, 0.12f, 0.3f), Rgb(90, 50, 20))
                    .Part(Cube, V(0.15f, 0.06f, 0.05f), V(0.18f, 0.12f, 0.3f), Rgb(90, 50, 20));
                // Nose and mouth belong to the hat's joint, with offsets reaching down from 0.9:
                // the nose is at 0.9 - 0.42 = 0.48, just under the eyes at 0.55. Moving this pivot
                // moves them away from the eyes.
                b.At("head", V(0f, 0.9f, 0f))
                    .Part(Cone, V(0f, 0.05f, 0f), V(0.62f, 0.7f, 0.62f), Rgb(120, 60, 20))
                    .Part(Cone, V(-0.38f, -0.25f, 0f), V(0.12f, 0.4f, 0.12f), orange, V(0f, 0f, 70f))
                    .Part(Cone, V(0.38f, -0.25f, 0f), V(0.12f, 0.4f, 0.12f), orange, V(0f, 0f, -70f))
                    .Part(Sphere, V(0f, -0.42f, 0.3f), S(0.13f), Rgb(220, 110, 40))
                    .Part(Sphere, V(0f, -0.58f, 0.27f), V(0.2f, 0.05f, 0.05f), Mouth);
                eyeY = 0.55f; eyeZ = 0.25f;
                break;
            }
            case 3: // bat: flapping wings, pointed ears, fangs
            {
                var purple = Rgb(150, 80, 200);
                var wing = Rgb(80, 40, 120);
                // The negative y scale turns the fangs upside down, so they point downward.
                b.At("head", V(0f, 0.85f, 0f))
                    .Part(Sphere, V(0f, 0f, 0f), S(0.62f), purple)
                    .Part(Cone, V(-0.17f, 0.3f, 0f), V(0.15f, 0.3f, 0.15f), wing)
                    .Part(Cone, V(0.17f, 0.3f, 0f), V(0.15f, 0.3f, 0.15f), wing)
                    .Part(Cone, V(-0.07f, -0.14f, 0.27f), V(0.05f, -0.1f, 0.05f), White)
                    .Part(Cone, V(0.07f, -0.14f, 0.27f), V(0.05f, -0.1f, 0.05f), White);
                // Given for the right wing; Pair mirrors x and roll for the left. The colour is
                // fixed here, so it does not follow the material.
                b.At("wing_l", V(-0.25f, 0.85f, 0f)).At("wing_r", V(0.25f, 0.85f, 0f))
                    .Pair("wing_l", "wing_r", Cube, V(0.35f, 0.05f, 0f), V(0.65f, 0.04f, 0.4f), wing, 1f, V(0f, 0f, -15f))
                    .Pair("wing_l", "wing_r", Cone, V(0.7f, 0.1f, 0f), V(0.1f, 0.3f, 0.1f), wing, 1f, V(0f, 0f, -100f));
                eyeY = 0.9f; eyeZ = 0.27f; eyeGap = 0.11f;
                break;
            }
            case 4: // rock golem: a block with a small head and stubby fists
            {
                var stone = Rgb(140, 140, 150);
                var dark = Rgb(96, 96, 108);
                // The block is turned by 8 degrees so that it does not stand quite square. The
                // fists hang from the same joint as the block and do not move on their own.
                b.Part(Cube, V(0f, 0.45f, 0f), V(0.8f, 0.8f, 0.7f), stone, V(0f, 8f, 0f))
                    .Part(Cube, V(-0.52f, 0.35f, 0.05f), V(0.3f, 0.3f, 0.3f), dark, V(10f, 0f, 20f))
                    .Part(Cube, V(0.52f, 0.35f, 0.05f), V(0.3f, 0.3f, 0.3f), dark, V(10f, 0f, -20f))
                    .Part(Sphere, V(0.2f, 0.86f, -0.1f), V(0.35f, 0.12f, 0.3f), Rgb(90, 150, 70));
                b.At("head", V(0f, 1.05f, 0f))
                    .Part(Cube, V(0f, 0f, 0f), V(0.5f, 0.42f, 0.45f), dark)
                    .Part(Cube, V(0f, -0.12f, 0.23f), V(0.26f, 0.05f, 0.02f), Mouth);
                eyeY = 1.1f; eyeZ = 0.23f; eyeSize = 0.12f;
                break;
            }
            case 5: // ice spirit: a floating shard crowned with crystals
            {
                var ice = Rgb(110, 190, 240);
                var frost = Rgb(220, 245, 255);
                // The cone is upside down and 0.85 long from a height of 1.05, so its tip ends at
                // 0.2 and the spirit hangs clear of the ground.
                b.Part(Cone, V(0f, 1.05f, 0f), V(0.7f, -0.85f, 0.7f), ice)
                    .Part(Cone, V(-0.3f, 0.75f, 0f), V(0.16f, -0.35f, 0.16f), frost)
                    .Part(Cone, V(0.3f, 0.75f, 0f), V(0.16f, -0.35f, 0.16f), frost);
                b.At("head", V(0f, 1.2f, 0f))
                    .Part(Sphere, V(0f, 0f, 0f), S(0.56f), frost)
                    .Part(Cone, V(0f, 0.22f, 0f), V(0.14f, 0.4f, 0.14f), ice)
                    .Part(Cone, V(-0.18f, 0.18f, 0f), V(0.1f, 0.3f, 0.1f), ice, V(0f, 0f, 30f))
                    .Part(Cone, V(0.18f, 0.18f, 0f), V(0.1f, 0.3f, 0.1f), ice, V(0f, 0f, -30f))
                    .Part(Sphere, V(0f, -0.12f, 0.26f), V(0.09f, 0.09f, 0.05f), Rgb(60, 110, 160));
                eyeY = 1.22f; eyeZ = 0.25f;
                break;
            }
            // Takes 6 and any other number without a case.
            default: // mushroom: a spotted cap over a face on the stem
            {
                var red = Rgb(230, 70, 60);
                var cream = Rgb(250, 240, 220);
                b.Part(Cylinder, V(0f, 0.3f, 0f), V(0.38f, 0.3f, 0.38f), cream)
                    .Part(Cube, V(0f, 0.22f, 0.18f), V(0.14f, 0.04f, 0.04f), Mouth);
                b.At("head", V(0f, 0.72f, 0f))
                    .Part(Sphere, V(0f, 0.05f, 0f), V(1f, 0.6f, 1f), red)
                    .Part(Sphere, V(0f, 0.3f, 0.1f), V(0.2f, 0.08f, 0.2f), cream)
                    .Part(Sphere, V(-0.32f, 0.15f, 0.22f), V(0.16f, 0.08f, 0.16f), cream)
                    .Part(Sphere, V(0.3f, 0.18f, -0.2f), V(0.18f, 0.08f, 0.18f), cream)
                    .Part(Sphere, V(0.36f, 0.1f, 0.22f), V(0.12f, 0.06f, 0.12f), cream);
                // At 0.4 the eyes are on the stem, below the cap's pivot at 0.72, so a tilt of the
                // cap leaves the whole face still.
                eyeY = 0.4f; eyeZ = 0.2f; eyeSize = 0.13f;
                break;
            }
        }
        // Eyes hang from the root so they stay on the face as the head tilts a little.
        b.On("root")
            .Part(Sphere, V(-eyeGap, eyeY, eyeZ), S(eyeSize), White)
            .Part(Sphere, V(eyeGap, eyeY, eyeZ), S(eyeSize), White)
            .Part(Sphere, V(-eyeGap, eyeY, eyeZ + eyeSize * 0.4f), S(eyeSize * 0.5f), Pupil)
            .Part(Sphere, V(eyeGap, eyeY, eyeZ + eyeSize * 0.4f), S(eyeSize * 0.5f), Pupil);
        return b.Build();
    }

    /// <summary>A box whose front faces −z, toward the hero; the lid swings about its back edge.</summary>
    static Model Chest(string name, Color wood, Color trim)
    {
        var b = New(name, Rigs.Chest);
        b.Shadow = 0.6f;
        // The trim is slightly larger than the wood, 0.95 against 0.9 in width, so it stands out
        // by 0.025 on each side. At equal size the two surfaces would coincide and flicker.
        b.Part(Cube, V(0f, 0.3f, 0f), V(0.9f, 0.6f, 0.6f), wood)
            .Part(Cube, V(0f, 0.3f, 0f), V(0.95f, 0.12f, 0.65f), trim)
            .Part(Cube, V(-0.4f, 0.3f, 0f), V(0.08f, 0.62f, 0.65f), trim)
            .Part(Cube, V(0.4f, 0.3f, 0f), V(0.08f, 0.62f, 0.65f), trim)
            .Part(Cube, V(0f, 0.56f, 0f), V(0.8f, 0.04f, 0.5f), Rgb(255, 240, 150));
        // The pivot is on the back edge, at z = 0.3, so the lid parts step back by -0.3 to lie
        // centred over the box. The clasp at -0.62 comes out at z = -0.32, just in front of the
        // box's face at -0.3.
        b.At("lid", V(0f, 0.6f, 0.3f))
            .Part(Cube, V(0f, 0.1f, -0.3f), V(0.92f, 0.22f, 0.62f), wood)
            .Part(Cube, V(0f, 0.1f, -0.3f), V(0.97f, 0.08f, 0.66f), trim)
            .Part(Cube, V(0f, 0f, -0.62f), V(0.15f, 0.2f, 0.05f), trim);
        return b.Build();
    }

    static Model Shot(string name, float size)
    {
        var b = New(name, Rigs.Spinner);
        // Size is multiplied into each measure here and the builder's Scale stays at 1; setting
        // that as well would enlarge the shot twice. For shot_big, with 1.4, the shadow radius is
        // 0.42.
        b.Shadow = 0.3f * size;
        // A bright core inside a tinted shell, with two crossed fins so the spin shows.
        b.Part(Sphere, V(0f, 0f, 0f), S(0.55f * size), Rgb(255, 255, 235))
            .Body(Sphere, V(0f, 0f, 0f), S(0.85f * size), 1f)
            .Body(Cube, V(0f, 0f, 0f), V(1.3f * size, 0.12f * size, 0.12f * size), 1.2f)
            .Body(Cube, V(0f, 0f, 0f), V(0.12f * size, 1.3f * size, 0.12f * size), 1.2f);
        return b.Build();
    }
}
