/*
 * Builds the boss models from primitives and tells where their shots start. Boss picks a recipe by
 * number, hangs legs or a robe from the builder's first joint, then places the other joints and
 * hangs parts from them, using Arms for the plain pair of arms. Coordinates are written before
 * scaling: Build multiplies the model by BossScale, and BossMuzzle multiplies its own points by
 * the same factor. Those points are written by hand, so a mouth, staff or head that moves in a
 * recipe needs its muzzle point moved too.
 */
using System.Numerics;
using Vellomar.Engine;
using static Vellomar.Engine.MeshKind;

namespace Vellomar.Game;

public static partial class ModelBook
{
    /// <summary>
    /// The static constructor builds numbers 1 to this one. A ninth boss would need its own case in
    /// Boss, since the default branch would give it the lich's body under the name boss_9, and
    /// BossMuzzle would give it the general point.
    /// </summary>
    public const int BossCount = 8;

    /// <summary>Where each boss fires from, in its model space: its mouth, staff or hand.</summary>
    public static Vector3 BossMuzzle(int n) => BossScale(n) * n switch
    {
        3 => V(0f, 3.1f, 1f),
        5 => V(0f, 3.5f, 2.3f),
        8 => V(1.3f, 4.3f, 0.6f),
        _ => V(0f, 2.6f, 1.2f),
    };

    /// <summary>The bosses are drawn a little larger than they are built, the tall ones less so.</summary>
    static float BossScale(int n) => n is 6 or 8 ? 1f : 1.15f;

    /// <summary>
    /// Eight bosses, each twice the hero's height or more and with its own outline: an ogre with a club,
    /// a sandstone golem, a winged bat demon, a horned bull with an axe, a dragon, an armoured knight,
    /// a yeti and a lich with a staff. The hide follows the material, so a variant recolours it.
    /// </summary>
    static Model Boss(int n)
    {
        // The bosses share one rig but use different joints of it. A joint that a recipe never
        // places keeps a zero pivot and has no parts, like the wings of the ogre.
        var b = New("boss_" + Global.Str(n), Rigs.Boss);
        b.Shadow = 1.5f;
        // Build applies this to parts, pivots and shadow alike, so a factor of 1.15 turns the
        // shadow radius of 1.5 into 1.725. The numbers below stay unscaled.
        b.Scale = BossScale(n);
        var eyeRed = Rgb(255, 70, 40);
        var eyeGlow = Rgb(255, 236, 90);
        switch (n)
        {
            case 1: // ogre
                // No joint has been chosen yet, so the legs hang from the rig's first joint, whose
                // pivot is still zero, and their positions are in model space. Moved below an At
                // call, they would shift by that joint's pivot and swing with it.
                b.Body(Capsule, V(-0.45f, 0.5f, 0f), V(0.6f, 0.5f, 0.6f), 0.8f).Body(Capsule, V(0.45f, 0.5f, 0f), V(0.6f, 0.5f, 0.6f), 0.8f);
                // Heights from here on count from the pivot: the torso at 0.7 ends up at 1.2 + 0.7
                // = 1.9. The second, lighter sphere is pushed 0.35 forward so that it shows as a
                // belly.
                b.At("body", V(0f, 1.2f, 0f))
                    .Body(Sphere, V(0f, 0.7f, 0f), V(2.2f, 2f, 1.8f))
                    .Body(Sphere, V(0f, 0.5f, 0.35f), V(1.6f, 1.4f, 1.3f), 1.25f)
                    .Part(Cylinder, V(0f, -0.05f, 0f), V(1.9f, 0.25f, 1.6f), Rgb(120, 80, 40));
                // The horns are mirrored by hand, with the signs of both x and roll turned. The
                // pupils sit 0.08 in front of the eyes, or the eyes would cover them.
                b.At("head", V(0f, 2.7f, 0.2f))
                    .Body(Sphere, V(0f, 0.4f, 0f), S(1.15f))
                    .Part(Cone, V(-0.25f, 0.2f, 0.5f), V(0.12f, 0.35f, 0.12f), White, V(-20f, 0f, 0f))
                    .Part(Cone, V(0.25f, 0.2f, 0.5f), V(0.12f, 0.35f, 0.12f), White, V(-20f, 0f, 0f))
                    .Part(Cone, V(-0.4f, 0.85f, 0f), V(0.2f, 0.45f, 0.2f), Rgb(240, 230, 200), V(0f, 0f, 25f))
                    .Part(Cone, V(0.4f, 0.85f, 0f), V(0.2f, 0.45f, 0.2f), Rgb(240, 230, 200), V(0f, 0f, -25f))
                    .Part(Sphere, V(-0.22f, 0.5f, 0.5f), S(0.2f), eyeGlow).Part(Sphere, V(0.22f, 0.5f, 0.5f), S(0.2f), eyeGlow)
                    .Part(Sphere, V(-0.22f, 0.5f, 0.58f), S(0.09f), Pupil).Part(Sphere, V(0.22f, 0.5f, 0.58f), S(0.09f), Pupil);
                // Places both arm joints and so must come before the club, whose offsets count
                // from the right shoulder.
                Arms(b, V(1.15f, 2.5f, 0f), 0.45f, 1.2f);
                // Hung from the right arm, the club follows its swing. Its head is at (0.1, -1.5,
                // 1.4) from the shoulder, which is (1.25, 1.0, 1.4) in the model.
                b.On("arm_r")
                    .Part(Cylinder, V(0.1f, -1.3f, 0.6f), V(0.2f, 0.7f, 0.2f), Wood, V(70f, 0f, 0f))
                    .Part(Sphere, V(0.1f, -1.5f, 1.4f), S(0.7f), Rgb(130, 90, 55))
                    .Part(Cone, V(0.1f, -1.1f, 1.4f), V(0.18f, 0.3f, 0.18f), Steel)
                    .Part(Cone, V(0.45f, -1.5f, 1.4f), V(0.18f, 0.3f, 0.18f), Steel, V(0f, 0f, -90f));
                break;
            case 2: // sandstone golem with glowing crystals
            {
                var crystal = Rgb(90, 230, 240);
                b.Body(Cube, V(-0.5f, 0.5f, 0f), V(0.7f, 1f, 0.7f), 0.8f).Body(Cube, V(0.5f, 0.5f, 0f), V(0.7f, 1f, 0.7f), 0.8f);
                // The crystals have a fixed colour and keep it in a material variant, while the
                // stone around them changes with the hide.
                b.At("body", V(0f, 1.1f, 0f))
                    .Body(Cube, V(0f, 0.2f, 0f), V(1.6f, 0.6f, 1.2f), 0.85f)
                    .Body(Cube, V(0f, 1.2f, 0f), V(2.4f, 1.6f, 1.5f))
                    .Body(Cube, V(0f, 1.1f, 0.72f), V(1.2f, 0.8f, 0.1f), 1.2f)
                    .Part(Sphere, V(0f, 1.1f, 0.8f), V(0.35f, 0.35f, 0.15f), crystal)
                    .Part(Cone, V(-0.6f, 2.0f, -0.5f), V(0.35f, 0.9f, 0.35f), crystal, V(-20f, 0f, 15f))
                    .Part(Cone, V(0.6f, 2.0f, -0.5f), V(0.35f, 0.9f, 0.35f), crystal, V(-20f, 0f, -15f))
                    .Part(Cone, V(0f, 2.1f, -0.6f), V(0.3f, 1.1f, 0.3f), crystal, V(-25f, 0f, 0f));
                // The face of the head lies at z = 0.85 / 2 = 0.425 and the eye slabs reach 0.43 +
                // 0.025 = 0.455, so they stand 0.03 proud of it. Set further back they would
                // vanish inside the block.
                b.At("head", V(0f, 3.1f, 0.2f))
                    .Body(Cube, V(0f, 0.35f, 0f), V(0.95f, 0.8f, 0.85f), 0.9f)
                    .Part(Cube, V(-0.2f, 0.42f, 0.43f), V(0.22f, 0.1f, 0.05f), crystal)
                    .Part(Cube, V(0.2f, 0.42f, 0.43f), V(0.22f, 0.1f, 0.05f), crystal);
                // Both pivots have to be placed before the first Pair, because a part takes in its
                // joint's pivot when it is added. The block arms replace the rounded ones of Arms;
                // the fists reach down to 2.7 - 1.6 - 0.4 = 0.7 above the ground.
                b.At("arm_l", V(-1.45f, 2.7f, 0f)).At("arm_r", V(1.45f, 2.7f, 0f))
                    .Pair("arm_l", "arm_r", Sphere, V(0f, 0f, 0f), S(0.9f), null, 0.9f)
                    .Pair("arm_l", "arm_r", Cube, V(0.1f, -0.8f, 0f), V(0.55f, 1.1f, 0.55f), null, 0.8f)
                    .Pair("arm_l", "arm_r", Cube, V(0.1f, -1.6f, 0.1f), V(0.9f, 0.8f, 0.9f), null, 1.1f);
                break;
            }
            case 3: // bat demon: hovers on huge wings
            {
                var membrane = Rgb(60, 30, 80);
                // The negative y scale turns the cone upside down, so the body tapers downward
                // where other bosses have legs.
                b.Body(Cone, V(0f, 1.2f, 0f), V(1.2f, -1.2f, 1.2f), 0.7f);
                b.At("body", V(0f, 1.8f, 0f))
                    .Body(Sphere, V(0f, 0.6f, 0f), V(1.8f, 2f, 1.5f))
                    .Body(Sphere, V(0f, 0.5f, 0.3f), V(1.2f, 1.4f, 1f), 1.3f);
                // The fangs use the same negative y scale to point down.
                b.At("head", V(0f, 3f, 0.2f))
                    .Body(Sphere, V(0f, 0.2f, 0f), S(1.1f))
                    .Body(Cone, V(-0.4f, 0.7f, 0f), V(0.4f, 0.9f, 0.3f), 0.7f, V(0f, 0f, 15f))
                    .Body(Cone, V(0.4f, 0.7f, 0f), V(0.4f, 0.9f, 0.3f), 0.7f, V(0f, 0f, -15f))
                    .Part(Sphere, V(-0.22f, 0.3f, 0.46f), V(0.25f, 0.16f, 0.1f), eyeRed)
                    .Part(Sphere, V(0.22f, 0.3f, 0.46f), V(0.25f, 0.16f, 0.1f), eyeRed)
                    .Part(Cone, V(-0.12f, -0.15f, 0.5f), V(0.1f, -0.25f, 0.1f), White)
                    .Part(Cone, V(0.12f, -0.15f, 0.5f), V(0.1f, -0.25f, 0.1f), White);
                // Positions and rolls are given for the right wing; Pair turns the sign of x and
                // roll for the left, so 25 becomes -25. The two membrane panels have a fixed
                // colour, but the strut in front of them passes null and follows the hide.
                b.At("wing_l", V(-0.6f, 2.8f, -0.4f)).At("wing_r", V(0.6f, 2.8f, -0.4f))
                    .Pair("wing_l", "wing_r", Cube, V(1.1f, 0.5f, 0f), V(2.2f, 1.3f, 0.08f), membrane, 1f, V(0f, 0f, 25f))
                    .Pair("wing_l", "wing_r", Cube, V(1.5f, -0.2f, 0f), V(1.8f, 1.1f, 0.08f), membrane, 1f, V(0f, 0f, -15f))
                    .Pair("wing_l", "wing_r", Cylinder, V(1.1f, 0.55f, 0.6f), V(0.12f, 1.15f, 0.12f), null, 0.6f, V(0f, 0f, -65f));
                Arms(b, V(0.95f, 2.6f, 0.3f), 0.3f, 0.8f);
                break;
            }
            case 4: // bull warrior with great horns and an axe
                // Pupil serves here simply as a near-black for the hooves, so a change to that
                // shared colour shows here as well as in eyes.
                b.Body(Capsule, V(-0.45f, 0.6f, 0f), V(0.55f, 0.6f, 0.55f), 0.75f).Body(Capsule, V(0.45f, 0.6f, 0f), V(0.55f, 0.6f, 0.55f), 0.75f)
                    .Part(Cube, V(-0.45f, 0.1f, 0.1f), V(0.6f, 0.2f, 0.7f), Pupil).Part(Cube, V(0.45f, 0.1f, 0.1f), V(0.6f, 0.2f, 0.7f), Pupil);
                b.At("body", V(0f, 1.4f, 0f))
                    .Body(Capsule, V(0f, 0.9f, 0f), V(1.8f, 1.1f, 1.3f))
                    .Part(Cube, V(0f, 0.1f, 0f), V(1.6f, 0.35f, 1.2f), Rgb(110, 60, 40))
                    .Part(Cylinder, V(0f, 0.3f, 0f), V(1.7f, 0.12f, 1.3f), Gold);
                b.At("head", V(0f, 3.2f, 0.3f))
                    .Body(Sphere, V(0f, 0.3f, 0f), V(1f, 1f, 1.1f))
                    .Body(Sphere, V(0f, 0.05f, 0.5f), V(0.7f, 0.5f, 0.6f), 1.25f)
                    .Part(Torus, V(0f, -0.1f, 0.8f), S(0.3f), Gold)
                    .Part(Cone, V(-0.75f, 0.6f, 0f), V(0.3f, 1.1f, 0.3f), Rgb(245, 235, 210), V(0f, 0f, 70f))
                    .Part(Cone, V(0.75f, 0.6f, 0f), V(0.3f, 1.1f, 0.3f), Rgb(245, 235, 210), V(0f, 0f, -70f))
                    .Part(Sphere, V(-0.25f, 0.45f, 0.45f), S(0.17f), eyeRed).Part(Sphere, V(0.25f, 0.45f, 0.45f), S(0.17f), eyeRed);
                Arms(b, V(1.1f, 2.9f, 0f), 0.42f, 1.1f);
                // The shaft runs through the fist: Arms puts the fist at -1.1 - 0.42 * 0.3 =
                // -1.226 below the shoulder, and the shaft is centred at -1.2. A change of arm
                // length or thickness calls for moving the axe.
                b.On("arm_r")
                    .Part(Cylinder, V(0f, -1.2f, 0.3f), V(0.14f, 1.3f, 0.14f), Wood)
                    .Part(Cube, V(0f, -0.2f, 0.85f), V(0.1f, 0.9f, 0.8f), Steel);
                break;
            case 5: // dragon: long neck, wings, tail and back spikes
            {
                var spike = Rgb(250, 210, 90);
                b.Body(Capsule, V(-0.6f, 0.5f, 0.3f), V(0.6f, 0.5f, 0.6f), 0.8f).Body(Capsule, V(0.6f, 0.5f, 0.3f), V(0.6f, 0.5f, 0.6f), 0.8f);
                // The capsule tilted by 30 degrees is the neck. It belongs to the body joint, so
                // it stays put when the head swings about its own pivot, and its upper end has to
                // lie close to that pivot.
                b.At("body", V(0f, 1.3f, 0f))
                    .Body(Sphere, V(0f, 0.6f, 0f), V(2.2f, 1.9f, 2.6f))
                    .Body(Sphere, V(0f, 0.4f, 0.5f), V(1.5f, 1.4f, 1.8f), 1.35f)
                    .Body(Capsule, V(0f, 1.6f, 0.9f), V(0.7f, 0.8f, 0.7f), 1f, V(30f, 0f, 0f))
                    .Part(Cone, V(0f, 1.55f, -0.3f), V(0.35f, 0.6f, 0.35f), spike, V(-30f, 0f, 0f))
                    .Part(Cone, V(0f, 1.2f, -0.9f), V(0.35f, 0.6f, 0.35f), spike, V(-50f, 0f, 0f));
                b.At("head", V(0f, 3.5f, 1.5f))
                    .Body(Sphere, V(0f, 0f, 0f), V(1f, 0.9f, 1.1f))
                    .Body(Cube, V(0f, -0.15f, 0.6f), V(0.7f, 0.45f, 0.8f), 1.1f)
                    .Part(Cone, V(-0.3f, 0.5f, -0.3f), V(0.18f, 0.7f, 0.18f), spike, V(-40f, 0f, 10f))
                    .Part(Cone, V(0.3f, 0.5f, -0.3f), V(0.18f, 0.7f, 0.18f), spike, V(-40f, 0f, -10f))
                    .Part(Sphere, V(-0.3f, 0.2f, 0.35f), S(0.2f), eyeGlow).Part(Sphere, V(0.3f, 0.2f, 0.35f), S(0.2f), eyeGlow)
                    .Part(Cube, V(0f, -0.3f, 0.95f), V(0.5f, 0.06f, 0.1f), Rgb(255, 140, 40));
                // The wing sheets follow the hide at 0.6 of its brightness, while the claws at
                // their tips keep the spike colour.
                b.At("wing_l", V(-0.8f, 2.6f, -0.2f)).At("wing_r", V(0.8f, 2.6f, -0.2f))
                    .Pair("wing_l", "wing_r", Cube, V(1.3f, 0.6f, -0.2f), V(2.6f, 1.5f, 0.08f), null, 0.6f, V(0f, 0f, 30f))
                    .Pair("wing_l", "wing_r", Cone, V(2.5f, 1.4f, -0.2f), V(0.2f, 0.6f, 0.2f), spike, 1f, V(0f, 0f, -60f));
                // A pitch of -100 degrees lays the cone backward and 10 degrees below level. The
                // fin repeats the angle to stay in line with the tail.
                b.At("tail", V(0f, 1.3f, -1.2f))
                    .Body(Cone, V(0f, 0f, -1.2f), V(0.8f, 2.4f, 0.8f), 0.9f, V(-100f, 0f, 0f))
                    .Part(Cone, V(0f, -0.35f, -2.5f), V(0.4f, 0.6f, 0.12f), spike, V(-100f, 0f, 0f));
                break;
            }
            case 6: // armoured knight with sword and shield
            {
                var dark = Rgb(40, 44, 60);
                // The y scale of each leg equals the height of its centre, 0.75, which keeps its
                // foot at y = 0; change the two together.
                b.Body(Cylinder, V(-0.42f, 0.75f, 0f), V(0.5f, 0.75f, 0.5f), 0.7f).Body(Cylinder, V(0.42f, 0.75f, 0f), V(0.5f, 0.75f, 0.5f), 0.7f)
                    .Part(Cube, V(-0.42f, 0.12f, 0.1f), V(0.6f, 0.25f, 0.8f), dark).Part(Cube, V(0.42f, 0.12f, 0.1f), V(0.6f, 0.25f, 0.8f), dark);
                b.At("body", V(0f, 1.6f, 0f))
                    .Body(Capsule, V(0f, 0.8f, 0f), V(1.5f, 0.9f, 1.1f))
                    .Body(Cube, V(0f, 1f, 0.45f), V(1.1f, 1.1f, 0.3f), 1.25f)
                    .Part(Cone, V(0f, 0.05f, 0f), V(1.8f, 0.8f, 1.4f), Rgb(160, 30, 40));
                // The visor slit ends at z = 0.45 + 0.05 = 0.5, and the glowing eyes are centred
                // on that plane, so their front halves stand out of it.
                b.At("head", V(0f, 3.2f, 0f))
                    .Body(Sphere, V(0f, 0.4f, 0f), V(0.95f, 1.05f, 0.95f), 1.15f)
                    .Part(Cube, V(0f, 0.4f, 0.45f), V(0.6f, 0.12f, 0.1f), dark)
                    .Part(Sphere, V(-0.15f, 0.4f, 0.5f), S(0.1f), Rgb(120, 220, 255)).Part(Sphere, V(0.15f, 0.4f, 0.5f), S(0.1f), Rgb(120, 220, 255))
                    .Part(Cone, V(0f, 0.9f, -0.1f), V(0.25f, 0.9f, 0.6f), Rgb(220, 40, 50), V(-25f, 0f, 0f));
                // At leaves arm_r as the current joint and Pair restores it after each call, so
                // the parts below would land there even without On.
                b.At("arm_l", V(-1.05f, 2.8f, 0f)).At("arm_r", V(1.05f, 2.8f, 0f))
                    .Pair("arm_l", "arm_r", Sphere, V(0f, 0f, 0f), V(0.75f, 0.6f, 0.75f), null, 1.2f)
                    .Pair("arm_l", "arm_r", Capsule, V(0.05f, -0.6f, 0f), V(0.4f, 0.6f, 0.4f), null, 0.9f);
                // The sword held up beside the head, the shield's face toward the hero.
                b.On("arm_r")
                    .Part(Cube, V(0.05f, -1.1f, 0.35f), V(0.55f, 0.1f, 0.12f), Gold)
                    .Part(Cube, V(0.05f, 0.25f, 0.35f), V(0.16f, 2.6f, 0.08f), Steel)
                    .Part(Cone, V(0.05f, 1.55f, 0.35f), V(0.16f, 0.3f, 0.08f), Steel);
                // On does no mirroring, so the negative x is written out for the left side. The
                // pitch of 90 degrees turns the flat face of the disc forward, and the gold boss
                // sits just in front of it.
                b.On("arm_l")
                    .Part(Cylinder, V(-0.15f, -0.75f, 0.55f), V(1.3f, 0.06f, 1.3f), Rgb(60, 80, 150), V(90f, 0f, 0f))
                    .Part(Sphere, V(-0.15f, -0.75f, 0.62f), V(0.45f, 0.45f, 0.1f), Gold);
                break;
            }
            case 7: // yeti: shaggy, long arms, an icy crown
            {
                var ice = Rgb(140, 220, 255);
                var face = Rgb(120, 140, 170);
                b.Body(Capsule, V(-0.55f, 0.5f, 0f), V(0.8f, 0.5f, 0.8f), 0.9f).Body(Capsule, V(0.55f, 0.5f, 0f), V(0.8f, 0.5f, 0.8f), 0.9f);
                b.At("body", V(0f, 1.3f, 0f))
                    .Body(Sphere, V(0f, 1f, 0f), V(2.5f, 2.7f, 2f))
                    .Body(Sphere, V(0f, 1.9f, -0.2f), V(2.1f, 1f, 1.6f), 0.92f);
                // Face, mouth, eyes and ice crown have fixed colours; just the head sphere behind
                // them changes with the hide.
                b.At("head", V(0f, 3.6f, 0.5f))
                    .Body(Sphere, V(0f, 0.2f, 0f), S(1.25f))
                    .Part(Sphere, V(0f, 0.1f, 0.45f), V(0.85f, 0.75f, 0.4f), face)
                    .Part(Sphere, V(-0.2f, 0.25f, 0.62f), S(0.16f), eyeGlow).Part(Sphere, V(0.2f, 0.25f, 0.62f), S(0.16f), eyeGlow)
                    .Part(Cube, V(0f, -0.1f, 0.64f), V(0.35f, 0.08f, 0.04f), Mouth)
                    .Part(Cone, V(0f, 0.8f, 0f), V(0.22f, 0.55f, 0.22f), ice)
                    .Part(Cone, V(-0.3f, 0.7f, 0f), V(0.18f, 0.45f, 0.18f), ice, V(0f, 0f, 20f))
                    .Part(Cone, V(0.3f, 0.7f, 0f), V(0.18f, 0.45f, 0.18f), ice, V(0f, 0f, -20f));
                // The longest arms of the set: the fists hang 1.6 + 0.55 * 0.3 = 1.765 below the
                // shoulders, at a height of 3 - 1.765 = 1.235.
                Arms(b, V(1.35f, 3f, 0.2f), 0.55f, 1.6f);
                break;
            }
            // Takes 8 and also any number without a case of its own.
            default: // lich: robed, floating crown, a staff with a glowing orb
            {
                var robeDark = 0.55f;
                var glow = Rgb(120, 255, 140);
                // The robe stands in for legs and hangs from the first joint, so it does not
                // follow the body joint placed next.
                b.Body(Cone, V(0f, 0f, 0f), V(2.4f, 2.8f, 2.2f), robeDark);
                b.At("body", V(0f, 2f, 0f))
                    .Body(Capsule, V(0f, 0.9f, 0f), V(1.4f, 0.9f, 1.1f))
                    .Part(Cube, V(0f, 0.9f, 0.5f), V(0.3f, 1.3f, 0.1f), Gold)
                    .Body(Cone, V(-0.8f, 1.8f, 0f), V(0.35f, 0.8f, 0.35f), 0.6f, V(0f, 0f, 30f))
                    .Body(Cone, V(0.8f, 1.8f, 0f), V(0.35f, 0.8f, 0.35f), 0.6f, V(0f, 0f, -30f));
                // The dark face reaches z = 0.25 + 0.3 = 0.55 and the hood 0.45, so the face shows
                // as a hollow in front of the hood. The eyes reach 0.59 and stay visible on it.
                b.At("head", V(0f, 3.7f, 0.1f))
                    .Body(Sphere, V(0f, 0.2f, -0.1f), V(1.1f, 1.2f, 1.1f), 0.75f)
                    .Part(Sphere, V(0f, 0.15f, 0.25f), V(0.75f, 0.8f, 0.6f), Rgb(20, 16, 30))
                    .Part(Sphere, V(-0.17f, 0.2f, 0.52f), S(0.14f), glow).Part(Sphere, V(0.17f, 0.2f, 0.52f), S(0.14f), glow)
                    .Part(Cylinder, V(0f, 1.05f, 0f), V(0.8f, 0.1f, 0.8f), Gold)
                    .Part(Cone, V(-0.25f, 1.2f, 0f), V(0.14f, 0.35f, 0.14f), Gold)
                    .Part(Cone, V(0.25f, 1.2f, 0f), V(0.14f, 0.35f, 0.14f), Gold)
                    .Part(Cone, V(0f, 1.25f, 0.25f), V(0.16f, 0.42f, 0.16f), Gold);
                Arms(b, V(0.95f, 3.4f, 0f), 0.35f, 1f);
                // The orb ends up at (0.95 + 0.3, 3.4 + 0.85, 0.5) = (1.25, 4.25, 0.5), close to
                // the point (1.3, 4.3, 0.6) in BossMuzzle. Move one with the other, or the shots
                // leave from beside the staff.
                b.On("arm_r")
                    .Part(Cylinder, V(0.3f, -0.9f, 0.5f), V(0.12f, 1.6f, 0.12f), Rgb(70, 50, 40))
                    .Part(Sphere, V(0.3f, 0.85f, 0.5f), S(0.6f), glow)
                    .Part(Torus, V(0.3f, 0.85f, 0.5f), S(0.55f), Gold);
                break;
            }
        }
        return b.Build();
    }

    /// <summary>Two arms hanging from the shoulders, in the hide's colour, with lighter fists.</summary>
    static void Arms(Model.Builder b, Vector3 shoulder, float thickness, float length)
    {
        // The centre of the arm and its y scale are both half the length, which keeps the upper
        // end at the shoulder for any length. The fist hangs lower by 0.3 of the thickness: with
        // 0.45 and 1.2 it is at -1.335 and has size 0.72. The right arm is the current joint on
        // return.
        b.At("arm_l", shoulder with { X = -shoulder.X }).At("arm_r", shoulder)
            .Pair("arm_l", "arm_r", Capsule, V(0.05f, -length * 0.5f, 0f), V(thickness, length * 0.5f, thickness), null, 0.9f)
            .Pair("arm_l", "arm_r", Sphere, V(0.05f, -length - thickness * 0.3f, 0.05f), S(thickness * 1.6f), null, 1.15f);
    }
}
