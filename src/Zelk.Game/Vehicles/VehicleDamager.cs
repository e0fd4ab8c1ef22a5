using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Game.Flow;
using Zelk.Kit.Combat;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Vehicles;

/// <summary>
/// A drivable vehicle's part in a fight: its damage dealer is armed only while it rolls forward
/// faster than <see cref="SpeedCanDamage"/> (running enemies down hurts them, reversing never
/// does), parked vehicles stay frozen while the hero is on foot, and it can blow up.
/// </summary>
public sealed class VehicleDamager : Behaviour
{
    [NotCopied]
    private Vehicle? vehicle;

    [NotCopied]
    private DamageDealer? damager;

    /// <summary>The last forward speed seen, m/s (negative while reversing).</summary>
    public float speed;

    [NotCopied]
    private RigidBody? rb;

    [NotCopied]
    private DriveVehicles? hero;

    [NotCopied]
    private ZelkGameManager? game;

    /// <summary>m/s of forward speed above which the vehicle hurts what it hits.</summary>
    public float SpeedCanDamage = 5f;

    /// <summary>The explosion shown when the vehicle is destroyed.</summary>
    public GameObject? fxExplode;

    public bool IsArmed => damager is { IsDamaging: true };

    /// <summary>Blows the vehicle up: the explosion, the hero thrown out, the vehicle gone for the rest of the match.</summary>
    public void Explode()
    {
        if (fxExplode is not null && GameObject.Alive(fxExplode))
        {
            GameObject blast = Runtime.Instantiate(fxExplode, Transform.Position, System.Numerics.Quaternion.Identity);
            blast.SetActive(true);
            Runtime.Destroy(blast, 3f);
        }

        if (game is { } manager)
        {
            manager.ExitVehicle();
        }
        else
        {
            Hero?.ExitVehicle();
        }

        GameObject.SetActive(false);
    }

    protected override void Start()
    {
        vehicle = GetComponent<Vehicle>();
        damager = GetComponentInChildren<DamageDealer>();
        rb = GetComponent<RigidBody>();
        game = Needed.Manager(this, ZelkGameManager.Instance, "a wrecked vehicle puts the hero out itself, and he is found by his tag");
        if (vehicle is null || damager is null || rb is null)
        {
            Runtime.Log.Warning($"VehicleDamager on {Transform.Path} needs a vehicle and a rigid body beside it and a damage dealer on it or below");
        }
    }

    protected override void Update()
    {
        if (rb is not null)
        {
            bool driving = Hero is { IsDriving: true };
            if (rb.IsKinematic == driving)
            {
                rb.IsKinematic = !driving;
            }
        }

        if (vehicle is null || damager is null)
        {
            return;
        }

        speed = vehicle.ForwardSpeed;
        if (vehicle.ForwardSpeed > SpeedCanDamage)
        {
            damager.EnableDamage();
        }
        else
        {
            damager.DisableDamage();
        }
    }

    // The hero of this scene, found once and again if he is replaced.
    private DriveVehicles? Hero
    {
        get
        {
            if (hero is not { IsAlive: true })
            {
                hero = (game?.Player?.GameObject ?? Runtime.FindWithTag("Player"))?.GetComponent<DriveVehicles>();
            }

            return hero;
        }
    }
}
