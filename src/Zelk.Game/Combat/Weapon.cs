/*
 * Runs a gun from trigger to bullet. UseItem calls Shot when CanUseItem is set and a round is
 * left; Shot corrects the aim, casts a ray for each bullet, spawns it through SpawnBullet, then
 * restarts the fire timer and takes one round. Update is the other half of that cycle: it counts
 * the timer up, sets CanUseItem again, shrinks the spread and eases the gun back to rest.
 * SetWeaponOrientation has to supply the aim before a shot, because Shot reads it from fields.
 * ShotArrow is a separate path that ignores timer, magazine and spread.
 */
using System.Numerics;
using Zelk.Kit;
using Zelk.Engine.Audio;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;

namespace Zelk.Game.Combat;

/// <summary>
/// A firearm: the hero's guns, the teammates' guns and the tank gun. It decides when a shot may
/// go (fire interval, magazine), where its bullets go (aim, spread that widens with every shot and
/// recovers, the shotgun's pellets, the tank's straight-ahead fire), spawns them, and plays the
/// recoil, slide, muzzle flash, shell and sounds. A hero's gun takes its damage and magazine from
/// the player record each time it is taken in hand.
/// </summary>
public class Weapon : HoldableItem
{
    /// <summary>Longest aim and fire ray, metres.</summary>
    public const float RayLength = 500f;

    /// <summary>Seconds a bullet lives.</summary>
    public const float BulletLifetime = 10f;

    /// <summary>
    /// Set in Start from the Owner. It stays null for a holder without this controller, and such a
    /// gun counts as neither aiming nor driving a tank.
    /// </summary>
    public Kit.Characters.ThirdPersonController? TPSControllerUser;

    [NotCopied]
    public Transform? mCamera;

    /// <summary>
    /// Where the next shot goes, before spread. AimCorrection overwrites it, so it has to be
    /// supplied afresh through SetWeaponOrientation for each aim.
    /// </summary>
    public Vector3 ShootDirection;

    /// <summary>
    /// Start of the aim-correcting ray. While it is practically (0, 0, 0) the correction is
    /// skipped.
    /// </summary>
    public Vector3 CameraPosition;

    public float Damage = 10f;

    /// <summary>What the aim and fire rays hit; filled before the first frame when empty.</summary>
    public int RaycastingLayers;

    /// <summary>
    /// Size of a full magazine. For the hero's guns OnEnable overwrites it from the player record.
    /// </summary>
    public int BulletsPerMagazine = 10;

    /// <summary>
    /// Rounds in reserve, outside the magazine; Reload draws on it.
    /// </summary>
    public int TotalBullets = 150;

    /// <summary>
    /// Rounds in the magazine now. At 0 Update keeps CanUseItem false until a reload.
    /// </summary>
    public int BulletsAmounts = 10;

    public int NumberOfShotgunBulletsPerShot = 12;

    public bool InfiniteAmmo;

    /// <summary>
    /// Seconds between shots, so a smaller value fires faster: 0.3 allows a little over three shots
    /// a second.
    /// </summary>
    public float Fire_Rate = 0.3f;

    /// <summary>
    /// Seconds since the last shot, counted up only while CanUseItem is false. The gun is ready
    /// once this reaches Fire_Rate.
    /// </summary>
    public float CurrentFireRateToShoot;

    /// <summary>
    /// How fast the spread recovers, as a share per second: 0.5 with a 0.02 s frame removes 1% of
    /// what is left.
    /// </summary>
    public float Precision = 0.5f;

    /// <summary>
    /// Spread added by each single shot. For a shotgun it is also the fixed half-width of the
    /// pellet spread on each axis.
    /// </summary>
    public float LossOfAccuracyPerShot = 1f;

    /// <summary>
    /// Spread built up so far. A single shot strays by up to half of it on each axis, so a rested
    /// gun at 0 fires exactly where it is aimed.
    /// </summary>
    public float ShotErrorProbability;

    public GameObject? BulletPrefab;

    public GameObject? MuzzleFlashParticlePrefab;

    public Transform? Shoot_Position;

    /// <summary>
    /// The holder's hit boxes, with which the gun's bullets must not collide. Start replaces the
    /// list when the Owner has a controller.
    /// </summary>
    public Collider[] ListToIgnoreBulletCollision = [];

    public WeaponFireMode FireMode = WeaponFireMode.Auto;

    public WeaponAimMode AimMode = WeaponAimMode.None;

    public Vector3 CameraAimingPosition = new(0f, 0.1f, -0.2f);

    public Sprite? ScopeTexture;

    public float CameraFOV = 30f;

    public bool GenerateProceduralAnimation = true;

    public float RecoilForce = 0.1f;

    public float RecoilForceRotation = 20f;

    public Axis SliderMovementAxis = Axis.Z;

    public Transform? GunSlider;

    /// <summary>
    /// How far the slide jumps back from rest on a shot, along SliderMovementAxis; Update returns
    /// it at SliderMovementSpeed.
    /// </summary>
    public float SliderMovementOffset;

    public float SliderMovementSpeed = 0.5f;

    public Vector3 SliderStartLocalPosition;

    public float WeaponPositionSpeed = 20f;

    public float WeaponRotationSpeed = 20f;

    public float CameraRecoilMultiplier = 1f;

    public GameObject? BulletCasingPrefab;

    [NotCopied]
    public ParticleEmitter? BulletCasingParticle;

    /// <summary>
    /// Chooses how shells appear: one particle from BulletCasingParticle when true, a spawned copy
    /// of BulletCasingPrefab when false.
    /// </summary>
    public bool IsParticle;

    public AudioClip? ShootAudio;

    public AudioClip? ReloadAudio;

    public AudioClip? EmptyMagazineAudio;

    public AudioClip? WeaponEquipAudio;

    [NotCopied]
    private AudioSource? mAudioSource;

    /// <summary>
    /// Holds back the empty click in UseItem until enableEmptyGunSound clears it 0.2 s later.
    /// </summary>
    [NotCopied]
    private bool PlayedEmptySound;

    [NotCopied]
    private bool enableBulletDirectionCorrection = true;

    /// <summary>
    /// Tells OnEnable whether Start has already looked up the manager kept in game.
    /// </summary>
    [NotCopied]
    private bool started;

    // The hero's guns take their upgraded stats from the record each time they are drawn.
    [NotCopied]
    private ZelkGameManager? game;

    /// <summary>Whether bullets are re-aimed at what the camera's ray hits (off for pointer and stick aiming).</summary>
    public bool BulletDirectionCorrection => enableBulletDirectionCorrection;

    /// <summary>Shots fired since the gun was made (pellets of one shotgun shot count once).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Raised after every shot with the muzzle position and where each bullet is headed (hit point, or 60 m on when nothing was hit).</summary>
    public event Action<Weapon, Vector3, Vector3>? BulletFired;

    public override Transform AimOrigin => Shoot_Position ?? Transform;

    /// <summary>
    /// Read afresh on each use, since the hero can enter or leave the tank while the gun exists.
    /// </summary>
    private bool DrivingTank => TPSControllerUser is { IsDrivingTank: true };

    protected override void Start()
    {
        RefreshItemDependencies();
        // Begins just short of the interval, so a new gun is ready about 0.05 s after its start
        // instead of after a full interval.
        CurrentFireRateToShoot = Fire_Rate - 0.05f;
        mCamera = CameraPivot?.Camera?.Transform;
        mAudioSource = GetComponent<AudioSource>();
        // The game's sound volume, whether or not the music manager is in this scene.
        if (mAudioSource is not null)
        {
            mAudioSource.Output = AudioSystem.For(Runtime).Mixer.Sound;
        }

        if (IsChildOfPlayer())
        {
            game = Needed.Manager(this, ZelkGameManager.Instance, "the gun keeps its own damage and magazine instead of the upgraded ones");
        }

        // 0 means not set, so a mask chosen beforehand is kept.
        if (RaycastingLayers == 0)
        {
            RaycastingLayers = DefaultRaycastingLayers;
        }

        if (Owner?.GetComponent<Kit.Characters.ThirdPersonController>() is { } controller)
        {
            CameraPivot = controller.PivotCamera;
            TPSControllerUser = controller;
            ListToIgnoreBulletCollision = controller.HitBoxes.ToArray();
            // With pointer or stick aiming the direction given is already the wanted one, so the
            // camera's ray must not bend it.
            if (Owner.GetComponent<AimOnMousePosition>() is not null || Owner.GetComponent<AimOnRightJoystickDirection>() is not null)
            {
                enableBulletDirectionCorrection = false;
            }
        }

        if (GunSlider is not null)
        {
            // The rest position has to be taken before any shot moves the slide, because both the
            // kick and the return are measured from it.
            SliderStartLocalPosition = GunSlider.LocalPosition;
        }

        if (BulletCasingPrefab is not null && IsParticle)
        {
            BulletCasingParticle = BulletCasingPrefab.GetComponent<ParticleEmitter>();
        }

        started = true;
    }

    /// <summary>Characters, body parts, the ground, walls and scenery (arrow-catching surfaces too), obstacles, vehicles.</summary>
    public static int DefaultRaycastingLayers =>
        LayerMask.GetMask(PhysicsLayers.Default, PhysicsLayers.Character, PhysicsLayers.BodyPart, PhysicsLayers.ArrowCatcher, PhysicsLayers.Obstacle, PhysicsLayers.Vehicle);

    protected override void OnEnable()
    {
        mAudioSource ??= GetComponent<AudioSource>();
        if (mAudioSource is not null && WeaponEquipAudio is not null)
        {
            mAudioSource.Clip = null;
            mAudioSource.PlayOneShot(WeaponEquipAudio);
        }

        // Drawn before it started (the scene is still being built): the manager may not be there yet.
        if (IsChildOfPlayer() && (started ? game : ZelkGameManager.Instance)?.PlayerData.Guns is { } guns)
        {
            // Matches the record by ItemName. The first match sets damage and fills the magazine,
            // replacing any bonus added earlier; the reserve is not touched. Without a match the
            // gun keeps its own numbers.
            foreach (GunShard gun in guns)
            {
                if (gun.name.ToString() == ItemName)
                {
                    Damage = gun.basicDmg;
                    BulletsPerMagazine = BulletsAmounts = gun.basicAmountBullet;
                    break;
                }
            }
        }
    }

    /// <summary>Whether any ancestor of the gun is the object named "Player" (the hero).</summary>
    public bool IsChildOfPlayer()
    {
        // The walk starts at the parent, so the gun's own name does not count.
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Name == "Player")
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!CanUseItem)
        {
            // The timer runs only while the gun is locked. With 0.3 s between shots and 0.02 s
            // frames it unlocks after about 15 frames.
            CurrentFireRateToShoot += dt;
            if (CurrentFireRateToShoot >= Fire_Rate)
            {
                CanUseItem = true;
                IsUsing = false;
                CancelInvoke("StopUseItemDelayed");
            }
        }
        else if (CurrentFireRateToShoot < Fire_Rate)
        {
            // Locks the gun again if something set CanUseItem before the interval was over, or if
            // Fire_Rate has grown beyond the timer.
            CanUseItem = false;
        }

        // Comes after the timer step, which may just have unlocked an empty gun. The timer still
        // runs on, so after a reload the gun is usually ready on the next frame.
        if (BulletsAmounts == 0 && CanUseItem)
        {
            CanUseItem = false;
        }

        // Moves the spread towards 0 by a share of itself. The clamp keeps a long frame from
        // overshooting below 0.
        ShotErrorProbability += (0f - ShotErrorProbability) * MathEx.Clamp01(Precision * dt);

        if (GenerateProceduralAnimation)
        {
            ProceduralAnimation(dt);
        }
    }

    private void ProceduralAnimation(float dt)
    {
        if (WeaponRotationCenter.Count == 0)
        {
            return;
        }

        // An index past the end is lowered by one per frame until it fits, and nothing is animated
        // meanwhile.
        if (WieldPositionID >= WeaponRotationCenter.Count)
        {
            WieldPositionID--;
            return;
        }

        Transform wield = WeaponRotationCenter[WieldPositionID];
        // The rest lists may be shorter than the list of centres; a missing entry means zero
        // offset and no turn.
        Vector3 restPosition = WieldPositionID < WieldRestPositions.Count ? WieldRestPositions[WieldPositionID] : Vector3.Zero;
        Quaternion restRotation = WieldPositionID < WieldRestRotations.Count ? WieldRestRotations[WieldPositionID] : Quaternion.Identity;
        // While aiming, the gun is put at rest at once instead of eased, so recoil does not linger
        // in the sights.
        if (TPSControllerUser is { IsAiming: true })
        {
            wield.LocalPosition = restPosition;
            wield.LocalRotation = restRotation;
            return;
        }

        wield.LocalPosition = Vector3.Lerp(wield.LocalPosition, restPosition, MathEx.Clamp01(WeaponPositionSpeed * dt));
        wield.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(wield.LocalRotation, restRotation, MathEx.Clamp01(WeaponRotationSpeed * dt)));

        // An empty magazine leaves the slide back, and a bolt-action gun's slide is not returned
        // here.
        if (GunSlider is not null && BulletsAmounts > 0 && FireMode != WeaponFireMode.BoltAction)
        {
            GunSlider.LocalPosition = MathEx.MoveTowards(GunSlider.LocalPosition, SliderStartLocalPosition, SliderMovementSpeed * dt);
        }
    }

    public override void SetWeaponOrientation(Vector3 cameraPosition, Vector3 shootDirection)
    {
        CameraPosition = cameraPosition;
        ShootDirection = shootDirection;
    }

    public override void UseItem()
    {
        if (CanUseItem)
        {
            if (BulletsAmounts >= 1)
            {
                Shot();
            }
            else
            {
                EmptyBehaviour();
            }
        }
        else if (BulletsAmounts <= 0)
        {
            EmptyBehaviour();
        }

        // Also reached right after the last round was fired, since Shot has by then lowered the
        // count to 0. The flag and the pending Invoke limit this click to one per 0.2 s while the
        // trigger is held.
        if (BulletsAmounts <= 0 && mAudioSource is not null && EmptyMagazineAudio is not null && !PlayedEmptySound && !IsInvoking(nameof(enableEmptyGunSound)))
        {
            mAudioSource.PlayOneShot(EmptyMagazineAudio);
            PlayedEmptySound = true;
            Invoke(nameof(enableEmptyGunSound), 0.2f);
        }

        // Locks the gun after every attempt, fired or not. A refused attempt does not reset the
        // timer, so holding the trigger does not delay the next shot.
        CanUseItem = false;
        IsUsing = true;
        if (SingleUse)
        {
            Quantity = 0;
        }
    }

    private void EmptyBehaviour()
    {
        if (WieldTransform is { } wield)
        {
            // A dry trigger still nudges the gun, by 2 degrees about its Y axis.
            wield.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI / 180f);
        }

        if (mAudioSource is not null && EmptyMagazineAudio is not null)
        {
            mAudioSource.PlayOneShot(EmptyMagazineAudio);
        }
    }

    public void enableEmptyGunSound() => PlayedEmptySound = false;

    /// <summary>Re-aims <see cref="ShootDirection"/> at what the camera's ray hits, and never more than about 72.5° off the barrel.</summary>
    private void AimCorrection(Transform muzzle)
    {
        // The camera and the muzzle stand apart, so the direction is taken anew from the muzzle to
        // the point the camera's ray meets. Without a hit the given direction stays.
        if (enableBulletDirectionCorrection && CameraPosition.LengthSquared() >= 1e-10f
            && PhysicsWorld.Of(Runtime).Raycast(CameraPosition, ShootDirection, out RaycastHit hit, RayLength, RaycastingLayers, QueryTriggerInteraction.Ignore))
        {
            ShootDirection = MathEx.Normalized(hit.Point - muzzle.Position);
            if (Vector3.Dot(ShootDirection, muzzle.Forward) < 0.3f)
            {
                ShootDirection = muzzle.Forward;
            }
        }

        // Covers the paths without a correction too. A ShootDirection of zero has a dot product of
        // 0, below 0.3, and so becomes the muzzle's forward.
        if (Vector3.Dot(ShootDirection, muzzle.Forward) < 0.3f)
        {
            ShootDirection = muzzle.Forward;
        }
    }

    public void Shot()
    {
        if (!CanUseItem)
        {
            Runtime.Log.Debug("Tried to shot but the CanUseItem variable is false, if using Prevent Gun Clipping ignore this message.");
            return;
        }

        Transform muzzle = Shoot_Position ?? Transform;
        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        if (FireMode == WeaponFireMode.Shotgun)
        {
            AimCorrection(muzzle);
            for (int i = 0; i < NumberOfShotgunBulletsPerShot; i++)
            {
                // Pellets use the gun's fixed spread, not the built-up one: with 0.1 each axis
                // strays by -0.1 to 0.1.
                float spread = LossOfAccuracyPerShot;
                Vector3 pellet = ShootDirection + new Vector3(
                    Random.FloatMinInclusiveMaxInclusive(-spread, spread),
                    Random.FloatMinInclusiveMaxInclusive(-spread, spread),
                    Random.FloatMinInclusiveMaxInclusive(-spread, spread));
                // Added for each pellet, so 12 pellets with a loss of 0.1 add 6 in one shot.
                ShotErrorProbability += 5f * LossOfAccuracyPerShot;
                GameObject? bullet;
                if (physics.Raycast(muzzle.Position, pellet, out RaycastHit hit, RayLength, RaycastingLayers, QueryTriggerInteraction.Ignore))
                {
                    // Turns the muzzle before its rotation is passed to the bullet. The turn
                    // carries over to the next pellet and is undone at the end of Shot.
                    muzzle.LookAt(hit.Point);
                    bullet = SpawnBullet(muzzle.Position, muzzle.Rotation, hit.Point, hit.Normal, owned: true);
                    // Raised inside the loop, so listeners hear once per pellet although
                    // ShotsFired grows by one per shot.
                    BulletFired?.Invoke(this, muzzle.Position, hit.Point);
                }
                else
                {
                    Quaternion r = muzzle.Rotation;
                    // With nothing hit there is no point to turn to, so the muzzle's rotation
                    // itself is shaken. The sum is no longer of unit length and has to be
                    // normalized; one too close to zero falls back to the unshaken rotation.
                    var jitter = new Quaternion(
                        r.X + Random.FloatMinInclusiveMaxInclusive(-spread, spread),
                        r.Y + Random.FloatMinInclusiveMaxInclusive(-spread, spread),
                        r.Z + Random.FloatMinInclusiveMaxInclusive(-spread, spread),
                        r.W + Random.FloatMinInclusiveMaxInclusive(-spread, spread));
                    Quaternion rotation = jitter.LengthSquared() > 1e-8f ? Quaternion.Normalize(jitter) : r;
                    bullet = SpawnBullet(muzzle.Position, rotation, Vector3.Zero, -muzzle.Forward, owned: true);
                    BulletFired?.Invoke(this, muzzle.Position, muzzle.Position + (MathEx.Forward(rotation) * 60f));
                }

                if (bullet is not null)
                {
                    Runtime.Destroy(bullet, BulletLifetime);
                }
            }

            if (ShootAudio is not null && mAudioSource is not null)
            {
                mAudioSource.Pitch = Random.FloatMinInclusiveMaxInclusive(0.7f, 1.1f);
                mAudioSource.PlayOneShot(ShootAudio);
            }
        }
        else
        {
            AimCorrection(muzzle);
            bool tank = DrivingTank;
            if (tank)
            {
                Runtime.Log.Debug("IsDrivingTank");
                // Replaces the corrected aim: a tank shell follows its barrel, wherever the camera
                // looks.
                ShootDirection = muzzle.Forward;
            }

            // Halved because the random range runs both ways: a built-up spread of 1 gives -0.5 to
            // 0.5 on each axis.
            float half = ShotErrorProbability / 2f;
            Vector3 direction = ShootDirection + new Vector3(
                Random.FloatMinInclusiveMaxInclusive(-half, half),
                Random.FloatMinInclusiveMaxInclusive(-half, half),
                Random.FloatMinInclusiveMaxInclusive(-half, half));
            if (physics.Raycast(muzzle.Position, direction, out RaycastHit hit, RayLength, RaycastingLayers, QueryTriggerInteraction.Ignore))
            {
                // The tank's muzzle is left alone, here and at the reset below, because its
                // rotation is the barrel's own.
                if (!tank)
                {
                    muzzle.LookAt(hit.Point);
                }

                // Raised after the direction was drawn, so a shot widens the next one and not
                // itself.
                ShotErrorProbability += LossOfAccuracyPerShot;
                BulletSpawn(BulletPrefab, muzzle.Position, hit.Point, muzzle.Rotation, hit.Normal, BulletLifetime);
                BulletFired?.Invoke(this, muzzle.Position, hit.Point);
                PlayShot(0.7f, 1.3f);
            }
            else
            {
                if (!tank && direction.LengthSquared() > 1e-10f)
                {
                    muzzle.LookAt(muzzle.Position + direction);
                }

                // A direction of almost no length cannot be normalized, so the muzzle's rotation
                // stands in. The zero end point passed on means that nothing was hit.
                Quaternion rotation = direction.LengthSquared() > 1e-10f ? MathEx.LookRotation(Vector3.Normalize(direction)) : muzzle.Rotation;
                BulletSpawn(BulletPrefab, muzzle.Position, Vector3.Zero, rotation, -muzzle.Forward, BulletLifetime);
                BulletFired?.Invoke(this, muzzle.Position, muzzle.Position + (MathEx.Forward(rotation) * 60f));
                ShotErrorProbability += LossOfAccuracyPerShot;
                PlayShot(0.7f, 1.1f);
            }

            if (FireMode is WeaponFireMode.Auto or WeaponFireMode.SemiAuto)
            {
                EmitBulletShell();
            }
        }

        IsUsing = true;
        if (!DrivingTank)
        {
            // Undoes the LookAt turns only after the bullets have left. Otherwise the next shot's
            // AimCorrection would compare against a turned muzzle.
            muzzle.LocalRotation = Quaternion.Identity;
        }

        if (MuzzleFlashParticlePrefab is not null)
        {
            GameObject flash = Runtime.Instantiate(MuzzleFlashParticlePrefab, muzzle.Position, muzzle.Rotation, Transform);
            Runtime.Destroy(flash, 2f);
        }

        // Restarts the interval. Together with CanUseItem this is what makes Update wait Fire_Rate
        // seconds before the next shot.
        CurrentFireRateToShoot = 0f;
        CanUseItem = false;
        if (!InfiniteAmmo)
        {
            BulletsAmounts -= 1;
        }

        ShotsFired++;
        if (GenerateProceduralAnimation)
        {
            if (GunSlider is not null)
            {
                Vector3 back = SliderMovementAxis switch
                {
                    Axis.Y => new Vector3(0f, SliderMovementOffset, 0f),
                    Axis.X => new Vector3(SliderMovementOffset, 0f, 0f),
                    _ => new Vector3(0f, 0f, SliderMovementOffset),
                };
                // Measured from the rest position and not from where the slide is now, so fast
                // fire cannot push it farther and farther back.
                GunSlider.LocalPosition = SliderStartLocalPosition - back;
            }

            // The kick follows 0.06 s later, so the bullet has already left when the gun moves.
            Invoke(nameof(WeaponRecoil), 0.06f);
        }
    }

    private void PlayShot(float minPitch, float maxPitch)
    {
        if (ShootAudio is not null && mAudioSource is not null)
        {
            mAudioSource.Pitch = Random.FloatMinInclusiveMaxInclusive(minPitch, maxPitch);
            mAudioSource.PlayOneShot(ShootAudio);
        }
    }

    /// <summary>The tank gun's shot: a bullet along the muzzle, no owner, no interval or ammunition of its own.</summary>
    public void ShotArrow()
    {
        // May run before Start has found the holder, so the dependencies are refreshed first.
        if (TPSControllerUser is null)
        {
            RefreshItemDependencies();
        }

        Transform muzzle = Shoot_Position ?? Transform;
        if (BulletPrefab is not null && GameObject.Alive(BulletPrefab))
        {
            GameObject bullet = Runtime.Instantiate(BulletPrefab, muzzle.Position, muzzle.Rotation);
            // Only the damage is passed on. Owner and end point keep the prefab's values, and the
            // sound below plays even without a prefab.
            if (bullet.GetComponent<Projectile>() is { } projectile)
            {
                projectile.Damage = Damage;
            }

            IgnoreHolder(bullet);
            Runtime.Destroy(bullet, BulletLifetime);
        }

        PlayShot(0.7f, 1.3f);
    }

    /// <summary>Creates a bullet at <paramref name="ShootStart"/> turned by <paramref name="ShootDirection"/>, headed for <paramref name="ShootEnd"/> ((0, 0, 0): nowhere in particular).</summary>
    public void BulletSpawn(GameObject? BulletPrefab, Vector3 ShootStart, Vector3 ShootEnd, Quaternion ShootDirection, Vector3 FinalPointNormal, float SecondsToDestroy)
    {
        if (TPSControllerUser is null)
        {
            RefreshItemDependencies();
        }

        // The lifetime is always the bullets' own; the argument is kept for callers that pass one.
        _ = SecondsToDestroy;
        // A tank's bullet gets no owner; any other carries the gun's Owner.
        GameObject? bullet = SpawnBullet(ShootStart, ShootDirection, ShootEnd, FinalPointNormal, owned: !DrivingTank, BulletPrefab);
        if (bullet is not null)
        {
            Runtime.Destroy(bullet, BulletLifetime);
        }
    }

    private GameObject? SpawnBullet(Vector3 position, Quaternion rotation, Vector3 finalPoint, Vector3 finalNormal, bool owned, GameObject? template = null)
    {
        // The shotgun passes no template and gets the gun's own prefab. Null comes back when there
        // is no living prefab, and callers must check for it. They also schedule the bullet's
        // destruction, which is not done here.
        template ??= BulletPrefab;
        if (template is null || !GameObject.Alive(template))
        {
            return null;
        }

        GameObject bullet = Runtime.Instantiate(template, position, rotation);
        if (bullet.GetComponent<Projectile>() is { } projectile)
        {
            projectile.Damage = Damage;
            projectile.FinalPoint = finalPoint;
            projectile.FinalNormal = finalNormal;
            if (owned)
            {
                projectile.Owner = Owner;
            }
        }

        // A prefab may carry an Explosion beside or instead of a Projectile, and both get the
        // gun's damage.
        if (bullet.GetComponent<Explosion>() is { } blast)
        {
            blast.Damage = Damage;
        }

        IgnoreHolder(bullet);
        return bullet;
    }

    private void IgnoreHolder(GameObject bullet)
    {
        if (ListToIgnoreBulletCollision.Length == 0)
        {
            return;
        }

        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        // Excludes every pair of bullet collider and hit box, since the muzzle can lie close to or
        // inside the holder's body. Hit boxes destroyed since the list was made are skipped.
        foreach (Collider own in bullet.GetComponentsInChildren<Collider>())
        {
            foreach (Collider ignored in ListToIgnoreBulletCollision)
            {
                if (Component.Alive(ignored))
                {
                    physics.IgnoreCollision(own, ignored);
                }
            }
        }
    }

    public void EmitBulletShell()
    {
        if (BulletCasingPrefab is null)
        {
            return;
        }

        if (IsParticle)
        {
            BulletCasingParticle?.Emit(1);
            return;
        }

        // The shell leaves from the slide when the gun has one, otherwise from the gun's own
        // position, and is removed after 5 s.
        Vector3 at = (GunSlider ?? Transform).Position;
        GameObject shell = Runtime.Instantiate(BulletCasingPrefab, at, Transform.Rotation);
        Runtime.Destroy(shell, 5f);
    }

    public void WeaponRecoil()
    {
        // With the defaults the camera is given 0.1 × 1 × 20 = 2. It is kicked even when there is
        // no wield transform to move.
        CameraPivot?.Recoil(RecoilForce * CameraRecoilMultiplier * 20f);
        if (WieldTransform is not { } wield)
        {
            return;
        }

        // The push is turned by the wield's local rotation, so the gun slides back along its own
        // barrel line and not along its parent's axis.
        wield.LocalPosition += Vector3.Transform(new Vector3(0f, 0f, -RecoilForce), wield.LocalRotation);
        if (CameraPivot is { IsAiming: true })
        {
            // A calmer kick while aiming: with a rotation force of 20 only the second angle
            // changes, by -10 to 0.
            wield.LocalRotation *= MathEx.Euler(0f, Random.FloatMinInclusiveMaxInclusive(-RecoilForceRotation / 2f, 0f), 0f);
            return;
        }

        // From the hip all three angles change. With a force of 20 they lie in -10 to 10, -20 to 0
        // and -2.5 to 2.5.
        wield.LocalRotation *= MathEx.Euler(
            Random.FloatMinInclusiveMaxInclusive(-RecoilForceRotation / 2f, RecoilForceRotation / 2f),
            Random.FloatMinInclusiveMaxInclusive(-RecoilForceRotation, 0f),
            Random.FloatMinInclusiveMaxInclusive(-RecoilForceRotation / 8f, RecoilForceRotation / 8f));
    }

    public override void Reload()
    {
        if (BulletsAmounts < BulletsPerMagazine)
        {
            // A full reserve magazine is swapped in: 4/10 with 150 in reserve becomes 10/10 with
            // 140. A smaller reserve becomes the magazine as it is, so 7 left gives 7/10 and a
            // reserve of 0.
            if (TotalBullets >= BulletsPerMagazine)
            {
                BulletsAmounts = BulletsPerMagazine;
                TotalBullets -= BulletsPerMagazine;
            }
            else
            {
                BulletsAmounts = TotalBullets;
                TotalBullets = 0;
            }
        }

        // Plays on every call, even when the magazine was already full.
        if (mAudioSource is not null && ReloadAudio is not null)
        {
            mAudioSource.PlayOneShot(ReloadAudio);
        }
    }

    /// <summary>A teammate's bonus: more damage, a bigger magazine and a fire interval shorter by <paramref name="fireRate"/> percent.</summary>
    public void CheckIndex(float damage, int bulletTotal, float fireRate)
    {
        Damage += damage;
        BulletsPerMagazine += bulletTotal;
        // A percentage of the present interval: 0.3 s with 20 becomes 0.24 s. Repeated calls
        // compound, and 100 would bring the interval to 0.
        Fire_Rate = Fire_Rate + (Fire_Rate * fireRate / -100f);
        // Filled after the size has grown, so the added rounds are in the gun at once.
        BulletsAmounts = BulletsPerMagazine;
    }

    /// <summary>
    /// Adds to the present values and fills the magazine like CheckIndex, but leaves the fire
    /// interval alone. Each call adds again.
    /// </summary>
    public void UpgradeBulletAndDMG(float _damage, int _bulletTotal)
    {
        Damage += _damage;
        BulletsPerMagazine += _bulletTotal;
        BulletsAmounts = BulletsPerMagazine;
    }

    /// <summary>Whether the gun has run its start step (tests and the HUD wait for it).</summary>
    public bool IsReady => started;
}
