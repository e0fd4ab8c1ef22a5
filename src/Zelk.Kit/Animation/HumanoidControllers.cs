/*
 * Wires the humanoid clips into animator controllers for soldiers, archers, the hero and a clip
 * gallery. Each is built on first request and then handed out as the same instance, so a change
 * made to it reaches every character using it. Builders declare the parameters first, then add
 * states and the transitions that test those parameters by name, so the strings must match
 * exactly, also in the code that sets them.
 */
using Zelk.Engine.Animation;

namespace Zelk.Kit.Animation;

/// <summary>The state machines of the game's characters, built once and shared.</summary>
public static class HumanoidControllers
{
    /// <summary>
    /// A soldier: walk/run blend by "SpeedBT", melee triggers "Attack", "Attack2", "Attack3"
    /// (an archer's "Attack" draws and shoots), "GetHit", and the bool "Die".
    /// </summary>
    public static AnimatorController Soldier(bool archer) => archer ? ArcherController.Value : MeleeController.Value;

    /// <summary>The hero: "Speed" blends walk and run; "Driving" with "Vehicle" (0 car, 1 bicycle, 2 motorbike, 3 tank) seats him.</summary>
    public static AnimatorController Hero => HeroController.Value;

    /// <summary>One state per clip, named as the clip, for showing them off in turn.</summary>
    public static AnimatorController Gallery => GalleryController.Value;

    /// <summary>
    /// Lazy runs its factory on the first read of Value, once even if several threads ask together,
    /// so asking for one kind of soldier does not build the other.
    /// </summary>
    private static readonly Lazy<AnimatorController> MeleeController = new(() => BuildSoldier(archer: false));
    private static readonly Lazy<AnimatorController> ArcherController = new(() => BuildSoldier(archer: true));
    private static readonly Lazy<AnimatorController> HeroController = new(BuildHero);
    private static readonly Lazy<AnimatorController> GalleryController = new(BuildGallery);

    /// <summary>
    /// Stops are in units of the speed parameter: 0 stands, 0.35 walks, 1 runs, and 0.675 lies
    /// halfway between walk and run.
    /// </summary>
    private static BlendTree1D Locomotion(string parameter) => new BlendTree1D("Locomotion", parameter)
        .Add(0f, HumanoidClips.Idle)
        .Add(0.35f, HumanoidClips.Walk)
        .Add(1f, HumanoidClips.Run);

    private static AnimatorController BuildSoldier(bool archer)
    {
        var controller = new AnimatorController(archer ? "Archer" : "Soldier")
            .AddParameter("SpeedBT", AnimatorParameterType.Float)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Attack2", AnimatorParameterType.Trigger)
            .AddParameter("Attack3", AnimatorParameterType.Trigger)
            .AddParameter("GetHit", AnimatorParameterType.Trigger)
            .AddParameter("Die", AnimatorParameterType.Bool);

        AnimatorState move = controller.AddState("Run", Locomotion("SpeedBT"));
        if (archer)
        {
            AnimatorState shoot = controller.AddState("Attack", HumanoidClips.BowShot);
            move.To(shoot, 0.1f).When("Attack");
            // The exit time is a fraction of the clip, so 1 means played to its end, whether that
            // is 1.4 s here or 0.45 s for a flinch.
            shoot.To(move, 0.2f).AfterExitTime(1f);
        }
        else
        {
            (string Trigger, AnimationClip Clip)[] attacks = [("Attack", HumanoidClips.Attack1), ("Attack2", HumanoidClips.Attack2), ("Attack3", HumanoidClips.Attack3)];
            foreach ((string trigger, AnimationClip clip) in attacks)
            {
                AnimatorState attack = controller.AddState(trigger, clip);
                // Attacks are entered only from locomotion, so one swing must finish before
                // another starts.
                move.To(attack, 0.08f).When(trigger);
                attack.To(move, 0.2f).AfterExitTime(1f);
            }
        }

        AnimatorState hit = controller.AddState("GetHit", HumanoidClips.Hit);
        hit.To(move, 0.15f).AfterExitTime(1f);
        AnimatorState die = controller.AddState("Die", HumanoidClips.Death);
        // No transition leads out of this state, so the body stays down.
        controller.FromAnyState(die, 0.1f).When("Die");
        // Without the Die test, a blow to a dying soldier would play the flinch, which then
        // returns to locomotion.
        controller.FromAnyState(hit, 0.05f).When("GetHit").When("Die", ConditionMode.IfNot);
        return controller;
    }

    private static AnimatorController BuildHero()
    {
        var controller = new AnimatorController("Hero")
            .AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("Driving", AnimatorParameterType.Bool)
            .AddParameter("Vehicle", AnimatorParameterType.Int)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("GetHit", AnimatorParameterType.Trigger)
            .AddParameter("Die", AnimatorParameterType.Bool);

        AnimatorState move = controller.AddState("Run", Locomotion("Speed"));
        AnimatorState attack = controller.AddState("Attack", HumanoidClips.Attack2);
        move.To(attack, 0.05f).When("Attack");
        attack.To(move, 0.15f).AfterExitTime(1f);

        // The index is the "Vehicle" value and must agree with VehicleKind.SeatPose: a bicycle
        // gives 1 and so plays Pedal.
        AnimationClip[] seats = [HumanoidClips.DriveCar, HumanoidClips.Pedal, HumanoidClips.DriveMotorbike, HumanoidClips.DriveTank];
        for (int i = 0; i < seats.Length; i++)
        {
            AnimatorState seat = controller.AddState(seats[i].Name, seats[i]);
            // Entering from any state lets the hero sit down even in mid-swing; the Die test keeps
            // a dead driver from being seated again.
            controller.FromAnyState(seat, 0.25f).When("Driving").When("Vehicle", ConditionMode.Equals, i).When("Die", ConditionMode.IfNot);
            seat.To(move, 0.25f).When("Driving", ConditionMode.IfNot);
        }

        AnimatorState hit = controller.AddState("GetHit", HumanoidClips.Hit);
        hit.To(move, 0.15f).AfterExitTime(1f);
        AnimatorState die = controller.AddState("Die", HumanoidClips.Death);
        controller.FromAnyState(die, 0.1f).When("Die");
        // A flinch ends in locomotion, which would stand a driver up, so it is barred while
        // driving.
        controller.FromAnyState(hit, 0.05f).When("GetHit").When("Die", ConditionMode.IfNot).When("Driving", ConditionMode.IfNot);
        return controller;
    }

    private static AnimatorController BuildGallery()
    {
        var controller = new AnimatorController("Gallery");
        foreach (AnimationClip clip in HumanoidClips.All)
        {
            // States have no transitions, so the caller picks one by its clip name; names must
            // therefore be distinct.
            controller.AddState(clip.Name, clip);
        }

        return controller;
    }
}
