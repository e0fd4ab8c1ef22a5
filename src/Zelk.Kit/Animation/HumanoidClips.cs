/*
 * Builds the humanoid's animation clips once, as static values that their users share, by chaining
 * bone curves, held poses, hip offsets and timed events onto a new clip. Walk and Run come from
 * one parameterised builder and most seated poses from another; the rest are written out key by
 * key. Looping clips give each wave the clip's own length, so the last frame meets the first. The
 * list of clips must stay below the clips it names, because static initialisers run in textual
 * order and a clip declared later would still be null there. HumanoidControllers turns these clips
 * into states.
 */
using Zelk.Engine.Animation;

namespace Zelk.Kit.Animation;

/// <summary>
/// The humanoid's moves as procedural curves over the standard bones. Bones are built facing
/// +Z with X to the right, so: a negative X turn swings a hanging limb forward, a positive X
/// turn bends a knee; a positive Z turn lifts the right arm outwards (negative for the left).
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// The swaying curves share the clip's 2.4 s, so the loop closes without a jump; change one
    /// length and the others must follow. The head's phase of 0.25 puts it a quarter cycle, 0.6 s,
    /// out of step with the chest, which keeps the two from nodding as one block. Arms and thighs
    /// mirror left and right by the sign of Z. The legs differ on purpose in X (-3 and 2 degrees,
    /// with knees at 5 and 3), giving a stance with one foot slightly ahead. The hips' centre and
    /// swing are both 0.01 in size, so they sink by up to 0.02 and do not rise above rest.
    /// </summary>
    public static AnimationClip Idle { get; } = new AnimationClip("Idle", 2.4f, loop: true)
        .Rotate(HumanBone.Chest, x: Curve.Wave(2.4f, 0f, 1.5f))
        .Rotate(HumanBone.Head, x: Curve.Wave(2.4f, 0f, 2f, phase: 0.25f))
        .Rotate(HumanBone.RightUpperArm, x: Curve.Wave(2.4f, -4f, 2f), z: Curve.Constant(7f))
        .Rotate(HumanBone.LeftUpperArm, x: Curve.Wave(2.4f, -4f, 2f), z: Curve.Constant(-7f))
        .Hold(HumanBone.RightLowerArm, x: -12f)
        .Hold(HumanBone.LeftLowerArm, x: -12f)
        .Hold(HumanBone.LeftUpperLeg, x: -3f, z: -3f)
        .Hold(HumanBone.RightUpperLeg, x: 2f, z: 3f)
        .Hold(HumanBone.LeftLowerLeg, x: 5f)
        .Hold(HumanBone.RightLowerLeg, x: 3f)
        .MoveHips(y: Curve.Wave(2.4f, -0.01f, 0.01f));

    /// <summary>
    /// One full stride, a step with each leg, takes 1 s. The thighs swing 28 degrees either side of
    /// a centre of -4, so from -32 (forward) to 24 (back). The knee keys come out at 5, 12.5, 50
    /// and 15 degrees, and the hips move between -0.03 and 0.
    /// </summary>
    public static AnimationClip Walk { get; } = Stride("Walk", 1f, legSwing: 28f, knee: 50f, armSwing: 22f, elbow: -15f, lean: 4f, bob: 0.03f);

    /// <summary>
    /// Same construction as Walk with a shorter cycle and larger angles: thighs go from -52 to 44
    /// degrees, the knee keys are 5, 23.75, 95 and 28.5, and the hips move between -0.06 and 0. The
    /// elbows stay bent at 80 degrees instead of 15. The locomotion blend mixes this clip with
    /// Walk, so both should keep the same leg leading at the same fraction of the cycle; sharing
    /// one builder ensures that.
    /// </summary>
    public static AnimationClip Run { get; } = Stride("Run", 0.64f, legSwing: 48f, knee: 95f, armSwing: 45f, elbow: -80f, lean: 14f, bob: 0.06f);

    /// <summary>An overhead chop with the right hand.</summary>
    public static AnimationClip Attack1 { get; } = new AnimationClip("Attack1", 1.1f, loop: false)
        .Rotate(HumanBone.RightUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.3f, -160f), new Key(0.5f, -45f), new Key(0.8f, -30f), new Key(1.1f, 0f)))
        .Rotate(HumanBone.RightLowerArm, x: Curve.Keys(new Key(0f, -10f), new Key(0.3f, -60f), new Key(0.5f, -10f), new Key(1.1f, -10f)))
        .Rotate(HumanBone.Spine, x: Curve.Keys(new Key(0f, 0f), new Key(0.3f, -8f), new Key(0.5f, 18f), new Key(1.1f, 0f)))
        .Rotate(HumanBone.LeftUpperLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.45f, -30f), new Key(1.1f, 0f)))
        .Rotate(HumanBone.LeftLowerLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.45f, 30f), new Key(1.1f, 0f)))
        .Rotate(HumanBone.RightUpperLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.45f, 15f), new Key(1.1f, 0f)))
        .Event(0.32f, "EnableDamager")
        .Event(0.6f, "DisableDamager");

    /// <summary>A slash from right to left across the body.</summary>
    public static AnimationClip Attack2 { get; } = new AnimationClip("Attack2", 1f, loop: false)
        .Rotate(HumanBone.RightUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.3f, -80f), new Key(0.55f, -85f), new Key(1f, 0f)), y: Curve.Keys(new Key(0f, 0f), new Key(0.3f, 60f), new Key(0.55f, -70f), new Key(1f, 0f)))
        .Rotate(HumanBone.RightLowerArm, x: Curve.Keys(new Key(0f, -10f), new Key(0.3f, -70f), new Key(0.55f, -5f), new Key(1f, -10f)))
        .Rotate(HumanBone.Chest, y: Curve.Keys(new Key(0f, 0f), new Key(0.3f, 35f), new Key(0.55f, -40f), new Key(1f, 0f)))
        .Rotate(HumanBone.LeftUpperArm, z: Curve.Keys(new Key(0f, -7f), new Key(0.4f, -35f), new Key(1f, -7f)))
        .Event(0.35f, "EnableDamager")
        .Event(0.6f, "DisableDamager");

    /// <summary>A lunging thrust.</summary>
    public static AnimationClip Attack3 { get; } = new AnimationClip("Attack3", 0.9f, loop: false)
        .Rotate(HumanBone.RightUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.25f, -40f), new Key(0.4f, -85f), new Key(0.9f, 0f)))
        .Rotate(HumanBone.RightLowerArm, x: Curve.Keys(new Key(0f, -10f), new Key(0.25f, -110f), new Key(0.4f, -5f), new Key(0.9f, -10f)))
        .Rotate(HumanBone.Spine, x: Curve.Keys(new Key(0f, 0f), new Key(0.4f, 15f), new Key(0.9f, 0f)), y: Curve.Keys(new Key(0f, 0f), new Key(0.25f, 25f), new Key(0.4f, -15f), new Key(0.9f, 0f)))
        .Rotate(HumanBone.LeftUpperLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.4f, -45f), new Key(0.9f, 0f)))
        .Rotate(HumanBone.LeftLowerLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.4f, 45f), new Key(0.9f, 0f)))
        .Rotate(HumanBone.RightUpperLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.4f, 20f), new Key(0.9f, 0f)))
        .MoveHips(y: Curve.Keys(new Key(0f, 0f), new Key(0.4f, -0.08f), new Key(0.9f, 0f)))
        .Event(0.3f, "EnableDamager")
        .Event(0.5f, "DisableDamager");

    /// <summary>The bow raised in the left hand and the string pulled back to the cheek, held.</summary>
    public static AnimationClip BowDraw { get; } = new AnimationClip("BowDraw", 0.7f, loop: false)
        .Rotate(HumanBone.LeftUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.5f, -88f)), y: Curve.Keys(new Key(0f, 0f), new Key(0.5f, 10f)))
        .Rotate(HumanBone.RightUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.5f, -85f)), y: Curve.Keys(new Key(0f, 0f), new Key(0.5f, 40f)))
        .Rotate(HumanBone.RightLowerArm, x: Curve.Keys(new Key(0f, -10f), new Key(0.6f, -135f)))
        .Rotate(HumanBone.Chest, y: Curve.Keys(new Key(0f, 0f), new Key(0.5f, -35f)))
        .Rotate(HumanBone.Head, y: Curve.Keys(new Key(0f, 0f), new Key(0.5f, 30f)));

    /// <summary>Draw, loose the arrow at 0.75 s ("ShootArrow"), recover.</summary>
    public static AnimationClip BowShot { get; } = new AnimationClip("BowShot", 1.4f, loop: false)
        .Rotate(HumanBone.LeftUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.45f, -88f), new Key(1.05f, -88f), new Key(1.4f, 0f)), y: Curve.Keys(new Key(0f, 0f), new Key(0.45f, 10f), new Key(1.4f, 0f)))
        .Rotate(HumanBone.RightUpperArm, x: Curve.Keys(new Key(0f, 0f), new Key(0.45f, -85f), new Key(0.75f, -85f), new Key(0.85f, -70f), new Key(1.4f, 0f)), y: Curve.Keys(new Key(0f, 0f), new Key(0.45f, 40f), new Key(0.75f, 45f), new Key(0.85f, 20f), new Key(1.4f, 0f)))
        .Rotate(HumanBone.RightLowerArm, x: Curve.Keys(new Key(0f, -10f), new Key(0.55f, -135f), new Key(0.75f, -140f), new Key(0.85f, -40f), new Key(1.4f, -10f)))
        .Rotate(HumanBone.Chest, y: Curve.Keys(new Key(0f, 0f), new Key(0.45f, -35f), new Key(1.05f, -35f), new Key(1.4f, 0f)))
        .Rotate(HumanBone.Head, y: Curve.Keys(new Key(0f, 0f), new Key(0.45f, 30f), new Key(1.05f, 30f), new Key(1.4f, 0f)))
        .Event(0.75f, "ShootArrow");

    /// <summary>A flinch back from a blow.</summary>
    public static AnimationClip Hit { get; } = new AnimationClip("Hit", 0.45f, loop: false)
        .Rotate(HumanBone.Spine, x: Curve.Keys(new Key(0f, 0f), new Key(0.1f, -16f), new Key(0.45f, 0f)))
        .Rotate(HumanBone.Chest, x: Curve.Keys(new Key(0f, 0f), new Key(0.1f, -10f), new Key(0.45f, 0f)))
        .Rotate(HumanBone.Head, x: Curve.Keys(new Key(0f, 0f), new Key(0.08f, -20f), new Key(0.45f, 0f)))
        .Rotate(HumanBone.RightUpperArm, z: Curve.Keys(new Key(0f, 7f), new Key(0.1f, 35f), new Key(0.45f, 7f)))
        .Rotate(HumanBone.LeftUpperArm, z: Curve.Keys(new Key(0f, -7f), new Key(0.1f, -35f), new Key(0.45f, -7f)))
        .MoveHips(z: Curve.Keys(new Key(0f, 0f), new Key(0.1f, -0.06f), new Key(0.45f, 0f)));

    /// <summary>A fall onto the back, held at the end.</summary>
    public static AnimationClip Death { get; } = new AnimationClip("Death", 1.1f, loop: false)
        .Rotate(HumanBone.Hips, x: Curve.Keys(new Key(0f, 0f), new Key(0.25f, -10f), new Key(0.8f, -88f), new Key(1.1f, -90f)))
        .Rotate(HumanBone.Spine, x: Curve.Keys(new Key(0f, 0f), new Key(0.3f, 20f), new Key(0.9f, 0f)))
        .Rotate(HumanBone.Head, x: Curve.Keys(new Key(0f, 0f), new Key(0.5f, 25f), new Key(1.1f, -10f)))
        .Rotate(HumanBone.RightUpperArm, z: Curve.Keys(new Key(0f, 7f), new Key(0.8f, 70f)), x: Curve.Keys(new Key(0f, 0f), new Key(0.8f, -40f)))
        .Rotate(HumanBone.LeftUpperArm, z: Curve.Keys(new Key(0f, -7f), new Key(0.8f, -75f)), x: Curve.Keys(new Key(0f, 0f), new Key(0.8f, -30f)))
        .Rotate(HumanBone.LeftUpperLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.4f, -35f), new Key(1.1f, -15f)))
        .Rotate(HumanBone.LeftLowerLeg, x: Curve.Keys(new Key(0f, 0f), new Key(0.4f, 60f), new Key(1.1f, 25f)))
        .Rotate(HumanBone.RightUpperLeg, x: Curve.Keys(new Key(0f, 0f), new Key(1.1f, -5f)))
        .MoveHips(y: Curve.Keys(new Key(0f, 0f), new Key(0.3f, -0.25f), new Key(0.85f, -0.78f), new Key(1.1f, -0.8f)), z: Curve.Keys(new Key(0f, 0f), new Key(0.85f, -0.25f)));

    /// <summary>Seated with the hands forward on a wheel.</summary>
    public static AnimationClip DriveCar { get; } = Seated("DriveCar", thigh: -85f, shin: 80f, arm: -55f, elbow: -35f, lean: -6f, drop: -0.42f);

    /// <summary>On a bicycle saddle, bent over the bars (the legs come from <see cref="Pedal"/> or foot IK).</summary>
    public static AnimationClip DriveBike { get; } = Seated("DriveBike", thigh: -55f, shin: 60f, arm: -70f, elbow: -20f, lean: 25f, drop: -0.18f);

    /// <summary>Astride a motorbike, low over the tank.</summary>
    public static AnimationClip DriveMotorbike { get; } = Seated("DriveMotorbike", thigh: -70f, shin: 95f, arm: -72f, elbow: -30f, lean: 30f, drop: -0.3f, spread: 14f);

    /// <summary>Standing in the tank's hatch, hands on its rim.</summary>
    public static AnimationClip DriveTank { get; } = new AnimationClip("DriveTank", 3f, loop: true)
        .Rotate(HumanBone.Spine, x: Curve.Wave(3f, 6f, 2f))
        .Rotate(HumanBone.Head, y: Curve.Wave(3f, 0f, 12f))
        .Hold(HumanBone.RightUpperArm, x: -40f, z: 20f)
        .Hold(HumanBone.LeftUpperArm, x: -40f, z: -20f)
        .Hold(HumanBone.RightLowerArm, x: -50f)
        .Hold(HumanBone.LeftLowerArm, x: -50f)
        .Hold(HumanBone.LeftUpperLeg, x: -20f)
        .Hold(HumanBone.RightUpperLeg, x: -20f)
        .Hold(HumanBone.LeftLowerLeg, x: 35f)
        .Hold(HumanBone.RightLowerLeg, x: 35f)
        .MoveHips(y: Curve.Constant(-0.1f));

    /// <summary>Bicycle pedalling: the legs turn round the crank half a turn apart.</summary>
    public static AnimationClip Pedal { get; } = new AnimationClip("Pedal", 0.8f, loop: true)
        .Rotate(HumanBone.Spine, x: Curve.Constant(25f))
        .Hold(HumanBone.RightUpperArm, x: -70f)
        .Hold(HumanBone.LeftUpperArm, x: -70f)
        .Hold(HumanBone.RightLowerArm, x: -20f)
        .Hold(HumanBone.LeftLowerArm, x: -20f)
        .Rotate(HumanBone.LeftUpperLeg, x: Curve.Wave(0.8f, -55f, 22f))
        .Rotate(HumanBone.RightUpperLeg, x: Curve.Wave(0.8f, -55f, 22f, phase: 0.5f))
        .Rotate(HumanBone.LeftLowerLeg, x: Curve.Wave(0.8f, 65f, 25f, phase: 0.25f))
        .Rotate(HumanBone.RightLowerLeg, x: Curve.Wave(0.8f, 65f, 25f, phase: 0.75f))
        .MoveHips(y: Curve.Constant(-0.18f));

    /// <summary>Every clip, in the order the showcase plays them.</summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
    [
        Idle, Walk, Run, Attack1, Attack2, Attack3, BowDraw, BowShot, Hit, Death, DriveCar, DriveBike, DriveMotorbike, DriveTank, Pedal,
    ];

    /// <summary>
    /// Makes one looping gait cycle from a few measures: length in seconds, bob as a hip distance,
    /// the rest in degrees. Elbow is negative because a forearm bends forward, while knee and lean
    /// are positive. The knee curve's key times are fractions of the length shifted by a phase. In
    /// Run the left knee has keys at 0, 0.128, 0.352 and 0.512 s, and the right, half a cycle on,
    /// at 0.32, 0.448, 0.032 and 0.192 s. The shifted keys are therefore not passed in time order,
    /// and the knee curve relies on the length overload accepting that.
    /// </summary>
    private static AnimationClip Stride(string name, float length, float legSwing, float knee, float armSwing, float elbow, float lean, float bob)
    {
        // Knees bend while the leg swings through and straighten before the heel lands.
        Curve KneeCurve(float phase) => Curve.Keys(
            length,
            new Key(length * Wrap(0.0f + phase), 5f),
            new Key(length * Wrap(0.2f + phase), knee * 0.25f),
            new Key(length * Wrap(0.55f + phase), knee),
            new Key(length * Wrap(0.8f + phase), knee * 0.3f));

        // Half-cycle phases keep the limbs opposed: the left thigh runs against the right, and
        // each arm shares its phase with the opposite leg. The knee phases (0 left, 0.5 right) are
        // tied to the thigh phases, so shifting one pair alone would bend a knee at the wrong
        // point of its swing. Spine and chest twist in opposite directions, 6 and 8 degrees, so
        // the turn of the trunk largely cancels higher up. The hips run two cycles per stride, one
        // dip for each step, centred on half of bob below rest so that they stay between -bob and
        // 0.
        return new AnimationClip(name, length, loop: true)
            .Rotate(HumanBone.LeftUpperLeg, x: Curve.Wave(length, -4f, legSwing, phase: 0.5f))
            .Rotate(HumanBone.RightUpperLeg, x: Curve.Wave(length, -4f, legSwing))
            .Rotate(HumanBone.LeftLowerLeg, x: KneeCurve(0f))
            .Rotate(HumanBone.RightLowerLeg, x: KneeCurve(0.5f))
            .Rotate(HumanBone.RightUpperArm, x: Curve.Wave(length, 0f, armSwing, phase: 0.5f), z: Curve.Constant(6f))
            .Rotate(HumanBone.LeftUpperArm, x: Curve.Wave(length, 0f, armSwing), z: Curve.Constant(-6f))
            .Hold(HumanBone.RightLowerArm, x: elbow)
            .Hold(HumanBone.LeftLowerArm, x: elbow)
            .Rotate(HumanBone.Spine, x: Curve.Constant(lean), y: Curve.Wave(length, 0f, 6f))
            .Rotate(HumanBone.Chest, y: Curve.Wave(length, 0f, -8f))
            .MoveHips(y: Curve.Wave(length, -bob * 0.5f, bob * 0.5f, cycles: 2f, phase: 0.25f));
    }

    /// <summary>
    /// Only the spine moves, 1.2 degrees either side of lean over 2 s, so a driver seems to
    /// breathe; the car's lean of -6 gives -7.2 to -4.8. The shin angle adds to the thigh's: for
    /// the car -85 and 80 leave the shin 5 degrees off vertical, for the motorbike -70 and 95 tuck
    /// it 25 degrees back. Spread opens the thighs sideways with mirrored signs. Drop is negative
    /// to lower the hips to the seat. Pedal is written separately but repeats the bicycle's lean,
    /// arm, elbow and drop values, so change both together to keep the poses matched.
    /// </summary>
    private static AnimationClip Seated(string name, float thigh, float shin, float arm, float elbow, float lean, float drop, float spread = 6f) =>
        new AnimationClip(name, 2f, loop: true)
            .Rotate(HumanBone.Spine, x: Curve.Wave(2f, lean, 1.2f))
            .Hold(HumanBone.LeftUpperLeg, x: thigh, z: -spread)
            .Hold(HumanBone.RightUpperLeg, x: thigh, z: spread)
            .Hold(HumanBone.LeftLowerLeg, x: shin)
            .Hold(HumanBone.RightLowerLeg, x: shin)
            .Hold(HumanBone.RightUpperArm, x: arm, z: 8f)
            .Hold(HumanBone.LeftUpperArm, x: arm, z: -8f)
            .Hold(HumanBone.RightLowerArm, x: elbow)
            .Hold(HumanBone.LeftLowerArm, x: elbow)
            .MoveHips(y: Curve.Constant(drop));

    /// <summary>
    /// Keeps the fractional part, so a key pushed past the end of the cycle returns to its start:
    /// 0.8 + 0.5 = 1.3 gives 0.3, while 0.7 stays as it is. Without it the right knee would have
    /// keys beyond the clip's length. A negative value wraps upwards, -0.25 to 0.75, because Floor
    /// rounds down.
    /// </summary>
    private static float Wrap(float t) => t - MathF.Floor(t);
}
