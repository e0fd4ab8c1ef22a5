/*
 * Runs the hero's use of vehicles as a small state machine: on foot, entering, driving and
 * exiting. ActionUpdate polls the control and refreshes the nearest vehicle on a timer;
 * DriveVehicle starts the entering phase, and a delayed call to EndEnterVehicleState turns it into
 * driving. ExitVehicle puts him outside, and a delayed EndExitVehicleState closes the exiting
 * phase. The Start and End methods check the entering and exiting flags before they act.
 * DriveVehicle sets CurrentVehicle before entering starts, and it stays set until exiting ends,
 * because the steps between read it.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;
using Zelk.Kit.Items;
using Zelk.Kit.Ragdoll;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Vehicles;

/// <summary>
/// The hero's getting into, driving and getting out of vehicles. He gets into the nearest vehicle
/// whose entry area he stands in (a short entering phase he cancels by walking off), sits glued
/// to its seat with his walking, gravity and weapons switched off while he drives it, and gets
/// out beside it (a short exiting phase), with all of that given back.
/// </summary>
public sealed class DriveVehicles : CharacterAction, IAnimatorIKHandler
{
    /// <summary>
    /// Seconds added up since the last automatic search; ActionUpdate sets it back to zero when it
    /// searches.
    /// </summary>
    private float _checkNearVehiclesTimer;

    [NotCopied]
    private PlayerControls? _inputs;

    [NotCopied]
    private RagdollController? _ragdoller;

    public Action? OnStartEnterVehicle;

    public Action? OnStartExitVehicle;

    public Action? OnCancelEnterVehicle;

    public Action? OnCancelExitVehicle;

    /// <summary>A vehicle the hero sits in from the start.</summary>
    internal Vehicle? _startVehicle = null;

    public bool EnterVehiclesEnabled = true;

    public bool ExitVehiclesEnabled = true;

    /// <summary>Hide the hero while he drives instead of showing him in the seat.</summary>
    public bool DisableCharacterOnEnter;

    /// <summary>Seconds of the entering and of the exiting phase.</summary>
    public float DelayToReenableAction = 0.2f;

    /// <summary>The player's enter/leave control is handled.</summary>
    public bool UseDefaultInputs = true;

    public CheckNearVehiclesSettings CheckNearVehicles = new();

    /// <summary>m/s: the enter control only gets into a vehicle moving slower than this.</summary>
    public float MaxVehicleSpeedToEnter = 3f;

    /// <summary>m/s: getting out needs the vehicle slower than this.</summary>
    public float MaxVehicleSpeedToExit = 1000f;

    /// <summary>m/s: the hero must be this slow to start getting in, and getting in stops above it.</summary>
    public float MaxCharacterSpeedToEnter = 1f;

    /// <summary>Ground for the exit position.</summary>
    public int GroundLayer = LayerMask.Of(LayerMask.DefaultLayer);

    /// <summary>Driving has begun.</summary>
    public UiEvent OnEnterVehicle = new();

    /// <summary>Getting out has finished.</summary>
    public UiEvent OnExitVehicle = new();

    /// <summary>
    /// Reused by each search so that none allocates; its length caps one search at 32 colliders,
    /// tagged or not.
    /// </summary>
    [NotCopied]
    private readonly Collider[] nearScratch = new Collider[32];

    /// <summary>
    /// What the right hand held when driving began. Null can mean an empty hand, so
    /// heldItemBeforeDriving tells whether a value was stored at all.
    /// </summary>
    [NotCopied]
    private HoldableItem? itemBeforeDriving;

    [NotCopied]
    private bool heldItemBeforeDriving;

    public bool IsDriving { get; private set; }

    public bool IsCharacterEntering { get; private set; }

    public bool IsCharacterExiting { get; private set; }

    public Vehicle? NearestVehicle { get; private set; }

    /// <summary>
    /// The seat found on the same object as NearestVehicle. It can be null while NearestVehicle is
    /// set, and the hero is then glued to the vehicle's own transform.
    /// </summary>
    public VehicleSeat? NearestVehicleCharacterIK { get; private set; }

    public Vehicle? CurrentVehicle { get; private set; }

    public VehicleSeat? CurrentVehicleCharacterIK { get; private set; }

    /// <summary>Nothing under way, entering allowed, the hero on his feet and this action switched on.</summary>
    public bool CanEnterVehicle =>
        !IsCharacterEntering && !IsCharacterExiting && EnterVehiclesEnabled && !IsDriving && !Ragdolled && IsActiveAndEnabled;

    /// <summary>Driving, nothing else under way, and the vehicle slow enough to step out of.</summary>
    public bool CanExitVehicle =>
        ExitVehiclesEnabled && IsDriving && !IsCharacterExiting && !IsCharacterEntering &&
        CurrentVehicle is not null && CurrentVehicle.Velocity.Length() < MaxVehicleSpeedToExit;

    /// <summary>
    /// False without a ragdoll component, so such a hero can still enter and drive.
    /// </summary>
    private bool Ragdolled => _ragdoller is { IsAlive: true, IsRagdolled: true };

    private bool HasAnimator => Animator is not null && Controller is not null;

    /// <summary>
    /// Leaves out the vehicle speed limit, which only the button handler checks. With no vehicle
    /// near, DriveVehicle returns at its first test.
    /// </summary>
    public void TryDriveNearestVehicle() => DriveVehicle(NearestVehicle, NearestVehicleCharacterIK, false);

    /// <summary>Starts getting into <paramref name="vehicle"/>; at once when <paramref name="immediately"/>.</summary>
    public void DriveVehicle(Vehicle? vehicle, VehicleSeat? vehicleCharacterIK, bool immediately)
    {
        if (vehicle is not { IsAlive: true } || !CanEnterVehicle || Controller is null)
        {
            return;
        }

        // A missing seat passes this test; only a seat that says characters can't get in refuses
        // the hero.
        if (HeroSpeed > MaxCharacterSpeedToEnter || vehicleCharacterIK is { CharactersCanGetIn: false })
        {
            return;
        }

        // Both are stored before the phase starts, so OnStartEnterVehicle handlers can read them
        // and EndEnterVehicleState finds a vehicle.
        CurrentVehicle = vehicle;
        CurrentVehicleCharacterIK = vehicleCharacterIK;
        StartEnterVehicleState();
        // The immediate path runs both ends of the phase in this one call, so no frame passes in
        // which walking could cancel it.
        if (immediately)
        {
            EndEnterVehicleState();
        }
        else
        {
            Invoke(nameof(EndEnterVehicleState), DelayToReenableAction);
        }
    }

    /// <summary>Gets out of the current vehicle beside it.</summary>
    public void ExitVehicle()
    {
        if (!CanExitVehicle || Controller is null || !IsDriving)
        {
            return;
        }

        // The vehicle can't be null here, because CanExitVehicle has checked it.
        Vehicle vehicle = CurrentVehicle!;
        // Without a living seat the exit is 3 m to the vehicle's left, with no search for ground.
        Vector3 exit = CurrentVehicleCharacterIK is { IsAlive: true } seat
            ? seat.GetExitPosition(GroundLayer)
            : vehicle.Transform.Position - (vehicle.Transform.Right * 3f);
        Transform.Position = exit;
        // This runs before the exiting phase starts, while the hero still has the seat's rotation
        // to take his heading from.
        OnCharacterStopDriving();
        StartExitVehicleState();
        Invoke(nameof(EndExitVehicleState), DelayToReenableAction);
    }

    /// <summary>Looks for the nearest entry area the hero stands in.</summary>
    public void FindNearVehicles()
    {
        string tag = CheckNearVehicles.EnterVehiclesAreaTag;
        if (string.IsNullOrEmpty(tag))
        {
            Runtime.Log.Warning("The DriveVehicles of the gameObject " + Name + " hasn't EnterVehiclesAreaTag configured. Can't find near vehicles.");
            return;
        }

        // The collider's centre stands for the hero's middle; without a collider it is taken as
        // 0.9 m above his origin.
        Vector3 centre = Collider is { IsAlive: true } own ? own.Bounds.Center : Transform.Position + new Vector3(0f, 0.9f, 0f);
        PhysicsWorld world = PhysicsWorld.Of(Runtime);
        int count = world.OverlapSphereNonAlloc(centre, CheckNearVehicles.CheckRange, nearScratch, CheckNearVehicles.Layer, QueryTriggerInteraction.Collide);
        Collider? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            Collider area = nearScratch[i];
            // Measured to the area's origin, not its nearest face, so of two overlapping areas the
            // one with the closer origin wins even if the hero stands deeper in the other.
            float distance = Vector3.Distance(area.Transform.Position, centre);
            if (area.CompareTag(tag) && distance < best)
            {
                best = distance;
                nearest = area;
            }
        }

        // Cleared before the early returns below, so a search that finds nothing or meets a wall
        // also forgets the previous vehicle.
        NearestVehicle = null;
        NearestVehicleCharacterIK = null;
        if (nearest is null)
        {
            return;
        }

        // Triggers are ignored, so another trigger area can't block the line. If the area is
        // itself solid, the line may hit it, and the last condition keeps that from counting as a
        // wall.
        if (CheckNearVehicles.AvoidObstacles &&
            world.Linecast(centre, nearest.Bounds.Center, out RaycastHit hit, CheckNearVehicles.Layer, QueryTriggerInteraction.Ignore) &&
            hit.Collider != nearest)
        {
            return;
        }

        NearestVehicle = nearest.GetComponentInParent<Vehicle>();
        if (NearestVehicle is not null)
        {
            NearestVehicleCharacterIK = NearestVehicle.GetComponent<VehicleSeat>();
        }
    }

    public void StartEnterVehicleState()
    {
        if (IsCharacterEntering || IsCharacterExiting)
        {
            return;
        }

        IsCharacterEntering = true;
        OnStartEnterVehicle?.Invoke();
    }

    /// <summary>
    /// Reached by name through Invoke, or directly for an immediate entry. The guard makes a late
    /// call do nothing once entering was cancelled.
    /// </summary>
    public void EndEnterVehicleState()
    {
        if (!IsCharacterEntering || IsCharacterExiting || CurrentVehicle is not { IsAlive: true } vehicle)
        {
            return;
        }

        OnCharacterStartDriving();
        IsDriving = true;
        vehicle.IsOn = true;
        IsCharacterEntering = false;
        if (DisableCharacterOnEnter)
        {
            ShowHero(false);
        }

        // Collisions go off before the hero is placed in the seat; otherwise his colliders would
        // overlap the vehicle's and the two would push each other.
        IgnoreVehicle(vehicle, true);
        GlueToSeat();
        Runtime.Report.Write("vehicle_enter", ("vehicle", KindOf(vehicle)));
        OnEnterVehicle.Invoke();
    }

    public void CancelEnterVehicle()
    {
        if (!IsCharacterEntering || IsCharacterExiting)
        {
            return;
        }

        IsCharacterEntering = false;
        CurrentVehicle = null;
        CurrentVehicleCharacterIK = null;
        ReleaseControl();
        // A pending call left alive could finish a later entry too soon: cancel at 0.1 s, start
        // again at 0.15 s, and the old call at 0.2 s would seat him after 0.05 s instead of 0.2 s.
        CancelInvoke(nameof(EndEnterVehicleState));
        OnCancelEnterVehicle?.Invoke();
    }

    public void StartExitVehicleState()
    {
        if (IsCharacterEntering || IsCharacterExiting)
        {
            return;
        }

        if (Controller is not null)
        {
            Controller.IsDrivingTank = false;
        }

        // From here GlueToSeat is no longer called each frame, so the hero stays at the exit
        // position ExitVehicle gave him.
        IsDriving = false;
        IsCharacterExiting = true;
        if (CurrentVehicle is { IsAlive: true } vehicle)
        {
            vehicle.IsOn = false;
            // The inputs are zeroed because nobody steers now, and the last throttle or steer
            // value would otherwise remain set.
            vehicle.Throttle = vehicle.Steer = vehicle.Brake = 0f;
        }

        if (DisableCharacterOnEnter)
        {
            ShowHero(true);
        }

        OnStartExitVehicle?.Invoke();
    }

    public void EndExitVehicleState()
    {
        if (!IsCharacterExiting || IsCharacterEntering)
        {
            return;
        }

        if (!IsDriving && CurrentVehicle is { IsAlive: true } vehicle)
        {
            // Collisions come back only at the end of the phase, which gives the hero the delay to
            // get clear of the vehicle.
            IgnoreVehicle(vehicle, false);
        }

        // Read before CurrentVehicle is cleared, as the report below needs it; a vehicle destroyed
        // meanwhile is reported as None.
        string kind = CurrentVehicle is { IsAlive: true } left ? KindOf(left) : "None";
        IsCharacterExiting = false;
        CurrentVehicle = null;
        CurrentVehicleCharacterIK = null;
        ReleaseControl();
        Runtime.Report.Write("vehicle_exit", ("vehicle", kind));
        OnExitVehicle.Invoke();
    }

    /// <summary>A call to get out while getting out: the exit goes on to its end.</summary>
    public void CancelExitVehicle()
    {
        // While the hero is exiting, this returns at its guard, so the scheduled
        // EndExitVehicleState still runs.
        EndEnterVehicleState();
        OnCancelExitVehicle?.Invoke();
    }

    /// <summary>The player pressed enter/leave.</summary>
    public void OnPressEnterVehicleButton()
    {
        if (!UseDefaultInputs)
        {
            return;
        }

        // The driven vehicle's speed while driving, otherwise the nearest one's. With neither it
        // is 0, which passes the enter limit, and DriveVehicle then turns down the null vehicle.
        float speed = IsDriving && CurrentVehicle?.RigidBody is { } driven ? driven.Velocity.Length()
            : NearestVehicle?.RigidBody is { } near ? near.Velocity.Length() : 0f;
        if (IsDriving)
        {
            if (speed < MaxVehicleSpeedToExit)
            {
                ExitVehicle();
            }

            return;
        }

        if (speed < MaxVehicleSpeedToEnter)
        {
            DriveVehicle(NearestVehicle, NearestVehicleCharacterIK, false);
        }
    }

    /// <summary>Sits the hero in the seat again after the vehicle's pose was settled for the frame, so the limbs reach the right markers.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (IsDriving)
        {
            GlueToSeat();
        }
    }

    protected override void ActionStart()
    {
        _inputs = GameControls.For(Runtime);
        _ragdoller = GetComponent<RagdollController>();
        if (_startVehicle is { IsAlive: true } start)
        {
            DriveVehicle(start, start.GetComponent<VehicleSeat>(), immediately: true);
        }
    }

    protected override void ActionUpdate()
    {
        if (UseDefaultInputs && _inputs is { Enabled: true } inputs && inputs[ThirdPersonActions.Vehicle].WasPressed && InPlay)
        {
            OnPressEnterVehicleButton();
        }

        if (IsDriving)
        {
            // A ragdolled driver is let out and not glued again this frame, so the seat doesn't
            // hold the falling body.
            if (Ragdolled)
            {
                ExitVehicle();
                return;
            }

            GlueToSeat();
        }
        else if (IsCharacterEntering || IsCharacterExiting)
        {
            // Squared length against 0.01 means a stick deflection of 0.1: 0.05 gives 0.0025 and
            // is ignored, 0.2 gives 0.04 and cancels the entry.
            bool moving = Controller!.CurrentInput.Move.LengthSquared() > 0.01f;
            if (IsCharacterEntering && (moving || HeroSpeed > MaxCharacterSpeedToEnter || Ragdolled))
            {
                CancelEnterVehicle();
            }
            else if (Ragdolled && IsCharacterExiting)
            {
                CancelExitVehicle();
            }
        }

        if (CheckNearVehicles.AutoCheck)
        {
            _checkNearVehiclesTimer += Time.DeltaTime;
            // With the 0.5 s interval and frames of 0.2 s the sum reaches 0.6 on the third frame,
            // which searches and drops the extra 0.1 s.
            if (_checkNearVehiclesTimer > CheckNearVehicles.AutoCheckInterval)
            {
                _checkNearVehiclesTimer = 0f;
                FindNearVehicles();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (IsDriving && CurrentVehicle is { IsAlive: true } vehicle)
        {
            vehicle.IsOn = false;
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Also true when there is no game manager, so the control works in a scene without one.
    /// </summary>
    private static bool InPlay => ZelkGameManager.Instance is not { GameState: not GameState.Playing };

    /// <summary>
    /// Counts as 0 without a body or with a kinematic one, so neither ever exceeds the entry limit.
    /// </summary>
    private float HeroSpeed => Body is { IsAlive: true, IsKinematic: false } body ? body.Velocity.Length() : 0f;

    private void OnCharacterStartDriving()
    {
        if (Controller is null || DisableCharacterOnEnter)
        {
            return;
        }

        TakeControl();
        if (Controller.Inventory is { } inventory)
        {
            // The item is remembered before Equip(null) empties the hand, or there would be
            // nothing to give back.
            itemBeforeDriving = inventory.RightHandItem;
            heldItemBeforeDriving = true;
            inventory.Equip(null);
        }

        Controller.IsDrivingTank = CurrentVehicle!.GetComponent<VehicleKind>()?.Type == Progress.EVehicle.Tank;
        if (HasAnimator)
        {
            SetIfPresent("Driving", 1f);
            SetIfPresent("Vehicle", CurrentVehicle!.GetComponent<VehicleKind>()?.SeatPose ?? 0);
            SetIfPresent("Speed", 0f);
        }
    }

    private void OnCharacterStopDriving()
    {
        if (Controller is null)
        {
            return;
        }

        // Flattens the seat's tilt so the hero stands upright: a forward of (0.6, 0.8, 0) becomes
        // (0.6, 0, 0) and then (1, 0, 0). If he faces almost straight up or down, too little is
        // left to normalize, and world z is used.
        Vector3 heading = Transform.Forward with { Y = 0f };
        Transform.Rotation = MathEx.LookRotation(heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ, Vector3.UnitY);
        if (DisableCharacterOnEnter)
        {
            return;
        }

        if (HasAnimator)
        {
            SetIfPresent("Driving", 0f);
        }

        ReleaseControl();
        if (heldItemBeforeDriving && Controller.Inventory is { } inventory)
        {
            // An item that was destroyed or locked during the drive is not given back; the hand
            // stays empty.
            inventory.Equip(itemBeforeDriving is { IsAlive: true, Unlocked: true } item ? item : null);
            heldItemBeforeDriving = false;
        }
    }

    private void GlueToSeat()
    {
        if (CurrentVehicle is not { IsAlive: true } vehicle)
        {
            return;
        }

        Transform seat = CurrentVehicleCharacterIK is { IsAlive: true, Seat: { } marker } ? marker : vehicle.Transform;
        Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
    }

    /// <summary>
    /// Goes through each pair of hero and vehicle colliders: 3 against 5 makes 15 calls. Inactive
    /// ones are included, so a part switched on during the drive is covered too.
    /// </summary>
    private void IgnoreVehicle(Vehicle vehicle, bool ignore)
    {
        PhysicsWorld world = PhysicsWorld.Of(Runtime);
        Collider[] vehicleColliders = vehicle.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (Collider own in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            foreach (Collider other in vehicleColliders)
            {
                world.IgnoreCollision(own, other, ignore);
            }
        }
    }

    private void ShowHero(bool shown)
    {
        foreach (MeshRenderer renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Enabled = shown;
        }
    }

    private void SetIfPresent(string parameter, float value)
    {
        // Without a controller the index is null, the comparison is false and nothing is set, so
        // animators lacking these parameters can be used.
        if (Animator!.Controller?.ParameterIndex(parameter) >= 0)
        {
            Animator.SetFloat(parameter, value);
        }
    }

    private static string KindOf(Vehicle vehicle) => (vehicle.GetComponent<VehicleKind>()?.Type ?? Progress.EVehicle.None).ToString();
}
