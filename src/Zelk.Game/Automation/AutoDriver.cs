using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Mathematics;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Automation;

/// <summary>
/// The built-in player's rides: every so often in a match it walks to the equipped vehicle,
/// gets in with F, drives it at the nearest enemies for a while (running them down), brakes and
/// gets out, all through the same keys a person presses. In between the built-in player fights
/// on foot. Runs after it in the frame, so while riding its keys are the ones that count.
/// </summary>
public sealed class AutoDriver : RuntimeSystem
{
    /// <summary>Seconds of a match before the first ride, and between rides.</summary>
    public float FirstRideAfter = 12f;

    public float RideEvery = 40f;

    /// <summary>Seconds behind the wheel.</summary>
    public float RideFor = 14f;

    /// <summary>Seconds to reach the vehicle before giving up this ride.</summary>
    public float ApproachFor = 15f;

    private readonly Key[] held = [Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.Space];
    private Phase phase;
    private float phaseFor;
    private float untilRide;
    private bool tapped;
    private SpawnGameController? matchOf;

    private enum Phase
    {
        OnFoot,
        Approaching,
        Entering,
        Riding,
        Stopping,
    }

    /// <summary>Rides started so far.</summary>
    public int Rides { get; private set; }

    public override IReadOnlyList<Type> RunsAfter => [typeof(AutoPlayer), typeof(Engine.Automation.ScriptRunner)];

    public static AutoDriver Install(Runtime runtime) => runtime.GetOrAddSystem<AutoDriver>();

    public override void BeforeInput(Runtime runtime)
    {
        InputState input = runtime.Input;
        if (tapped)
        {
            input.SetKey(Key.F, false);
            tapped = false;
        }

        ZelkGameManager? manager = ZelkGameManager.Instance;
        SpawnGameController? spawn = SpawnGameController.Instance;
        ThirdPersonController? hero = runtime.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
        DriveVehicles? drive = hero?.GetComponent<DriveVehicles>();
        // Beside a script the built-in player is only the script's help in the fight: on foot, the steadiest way to win.
        bool scripted = runtime.GetSystem<Engine.Automation.ScriptRunner>() is not null;
        if (scripted || manager is not { GameState: GameState.Playing } || spawn is null || hero is null || hero.IsDead || drive is null)
        {
            if (phase != Phase.OnFoot)
            {
                Release(input);
            }

            phase = Phase.OnFoot;
            return;
        }

        if (!ReferenceEquals(matchOf, spawn))
        {
            matchOf = spawn;
            untilRide = FirstRideAfter;
            phase = Phase.OnFoot;
        }

        // Game time: a pause (the settings, a full-screen ad) holds every phase where it is.
        float dt = runtime.Time.UnscaledDeltaTime * runtime.Time.TimeScale;
        phaseFor += dt;
        Vehicle? vehicle = spawn.CurrentVehicle is { IsAlive: true } placed && placed.GameObject.ActiveInHierarchy ? placed.GetComponent<Vehicle>() : null;
        switch (phase)
        {
            case Phase.OnFoot:
                untilRide -= dt;
                // In Survival the hero stays by the castle: a ride would take him off after the enemies.
                if (untilRide <= 0f && vehicle is not null && !drive.IsDriving && ZelkGameManager.GameMode != GameMode.Survival)
                {
                    Rides++;
                    Enter(Phase.Approaching);
                }

                break;
            case Phase.Approaching:
                if (vehicle is null || phaseFor > ApproachFor)
                {
                    Finish(input);
                    break;
                }

                if (drive.NearestVehicle == vehicle && drive.CanEnterVehicle)
                {
                    Release(input);
                    if (hero.Body is { } body && body.Velocity.Length() < drive.MaxCharacterSpeedToEnter)
                    {
                        Tap(input);
                        Enter(Phase.Entering);
                    }

                    break;
                }

                Walk(input, hero, vehicle.Transform.Position - (vehicle.Transform.Right * 1.6f));
                break;
            case Phase.Entering:
                // Standing still: walking off would call the getting-in off.
                Release(input);
                if (drive.IsDriving)
                {
                    Enter(Phase.Riding);
                }
                else if (phaseFor > 1f)
                {
                    Enter(Phase.Approaching);
                }

                break;
            case Phase.Riding:
                if (!drive.IsDriving || vehicle is null)
                {
                    Finish(input);
                    break;
                }

                if (phaseFor > RideFor)
                {
                    Release(input);
                    Enter(Phase.Stopping);
                    break;
                }

                Steer(input, vehicle, spawn.GetEnemy(vehicle.Transform.Position));
                break;
            case Phase.Stopping:
                input.SetKey(Key.Space, true);
                if (!drive.IsDriving)
                {
                    Finish(input);
                }
                else if (vehicle is null || vehicle.Velocity.Length() < 1f || phaseFor > 6f)
                {
                    Tap(input);
                }

                break;
        }
    }

    // The hero walks relative to the camera, which looks along +Z: the keys are the world's axes.
    private static void Walk(InputState input, ThirdPersonController hero, Vector3 target)
    {
        Vector3 to = target - hero.Transform.Position;
        to.Y = 0f;
        bool far = to.Length() > 0.4f;
        input.SetKey(Key.D, far && to.X > 0.3f);
        input.SetKey(Key.A, far && to.X < -0.3f);
        input.SetKey(Key.W, far && to.Z > 0.3f);
        input.SetKey(Key.S, far && to.Z < -0.3f);
        input.SetKey(Key.LeftShift, to.Length() > 4f);
    }

    // Full throttle at the nearest enemy, turning towards it; backs up when it is behind and close.
    private static void Steer(InputState input, Vehicle vehicle, Transform? enemy)
    {
        float angle = 0f;
        if (enemy is not null)
        {
            Vector3 to = enemy.Position - vehicle.Transform.Position;
            Vector3 forward = vehicle.Transform.Forward;
            to.Y = forward.Y = 0f;
            if (to.LengthSquared() > 1e-4f && forward.LengthSquared() > 1e-4f)
            {
                angle = MathEx.SignedAngle(forward, to, Vector3.UnitY);
            }
        }

        input.SetKey(Key.W, true);
        input.SetKey(Key.D, angle > 8f);
        input.SetKey(Key.A, angle < -8f);
        input.SetKey(Key.Space, false);
    }

    private void Tap(InputState input)
    {
        input.SetKey(Key.F, true);
        tapped = true;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFor = 0f;
    }

    private void Finish(InputState input)
    {
        Release(input);
        untilRide = RideEvery;
        Enter(Phase.OnFoot);
    }

    private void Release(InputState input)
    {
        foreach (Key key in held)
        {
            input.SetKey(key, false);
        }
    }
}
