/*
 * Turns gun definitions and their handling into live weapons on a character, a bare pivot or a
 * tank's muzzle. The entry points first fetch the run's Templates, whose constructor builds a
 * bullet and a flash for each gun that has a handling, plus one shared blast effect. The private
 * MakeGun then creates the model, copies the numbers onto a Weapon and points it at the templates
 * by gun id, so guns of one kind share them. Sounds go through Clip, which caches them across
 * runs. A character's item pivot must be set before Arm, or its guns hang from the character's
 * root.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zelk.Engine.Audio;
using Zelk.Engine.Audio.Synthesis;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Content.Definitions;
using Zelk.Game.Content.Models;
using Zelk.Game.Progress;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// Arms a kit character: the katana in the right hand and guns under the item pivot, each with
/// its handling, bullets, muzzle flash, shells and sounds. Bullet and effect templates are made
/// once per run; sounds are synthesised once per process.
/// </summary>
public static class Arsenal
{
    /// <summary>Tags the player's side hurts.</summary>
    public static readonly string[] EnemyTags = ["Enemy", "Skin"];

    /// <summary>Tags player-side bullets fly through.</summary>
    public static readonly string[] PlayerSideTags = ["Bullet", "Player", "PlayerTeam"];

    /// <summary>
    /// Holds its keys weakly, so a finished run and its templates can be collected even though this
    /// table is static.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, Templates> PerRun = new();
    /// <summary>
    /// Keyed by recipe name alone: two different recipes with one name would share whichever clip
    /// was rendered first, so names must be unique.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Clips = new();
    /// <summary>
    /// Guards Clips, which outlives a single run and is a plain dictionary that cannot take
    /// concurrent writes.
    /// </summary>
    private static readonly Lock ClipGate = new();

    /// <summary>Hangs the katana (slot 0) in the right hand when asked, and the guns under the item pivot in their gun-list slots.</summary>
    public static void Arm(ThirdPersonController character, bool katana, IEnumerable<EGun> guns, bool heroSide = true)
    {
        Runtime runtime = character.Runtime;
        Templates templates = TemplatesOf(runtime);
        if (katana)
        {
            GameObject blade = WeaponModels.Katana.Create(runtime);
            blade.Name = nameof(EGun.Katana);
            HumanoidModel.Hold(character.GameObject, "WeaponSocket", blade);
            // Set after Hold, so that this is the rotation the blade ends up with in the hand.
            blade.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
            DamageDealer dealer = blade.AddComponent<DamageDealer>();
            dealer.Damage = GameDefinitions.Shipped.Gun(EGun.Katana).Stats.Damage;
            // The heroSide flag decides only the blade's targets and its hit marker; the guns made
            // further down do not read it.
            dealer.TagsToDamage.AddRange(heroSide ? EnemyTags : ["Player", "PlayerTeam"]);
            dealer.HitMarker = heroSide;
            dealer.DisableOnStart = true;
            MeleeWeapon sword = blade.AddComponent<MeleeWeapon>();
            sword.ItemName = nameof(EGun.Katana);
            sword.ItemSwitchID = (int)EGun.Katana;
            sword.Damager = dealer;
        }

        // HeroBuilder adds the pivot before arming; a character without one gets its guns at its
        // own origin.
        Transform pivot = character.ItemPivot ?? character.Transform;
        foreach (EGun gun in guns)
        {
            // The katana has its own flag above and Upgrade gets no weapon, so a caller may pass a
            // list that contains either.
            if (gun is EGun.Katana or EGun.Upgrade)
            {
                continue;
            }

            // The enum value doubles as the slot, which keeps a gun's ItemSwitchID the same
            // whichever other guns are in the list.
            MakeGun(runtime, templates, pivot, gun, (int)gun);
        }

        // Comes last, when the blade and guns are all in the hierarchy. A character with no
        // inventory is still armed.
        character.Inventory?.Refresh();
    }

    /// <summary>The <paramref name="gun"/> with its handling under <paramref name="pivot"/> in slot <paramref name="slot"/>.</summary>
    public static Weapon MakeGun(Runtime runtime, EGun gun, Transform pivot, int slot) =>
        MakeGun(runtime, TemplatesOf(runtime), pivot, gun, slot);

    /// <summary>
    /// The tank's gun at its <paramref name="muzzle"/>: it fires the rocket launcher's explosive
    /// shells along the barrel, each dealing <paramref name="damage"/>.
    /// </summary>
    public static Weapon TankGun(Runtime runtime, Transform muzzle, float damage)
    {
        Templates templates = TemplatesOf(runtime);
        (EGun _, GunModel _, GunSounds sounds) = GunCatalog.Guns.First(g => g.Id == EGun.Rocket);
        // The weapon sits on the muzzle object itself, with no model of its own, and only the fire
        // sound is taken from the rocket launcher.
        Weapon weapon = muzzle.GameObject.AddComponent<Weapon>();
        weapon.ItemName = "Tank gun";
        weapon.Shoot_Position = muzzle;
        // The caller's figure replaces the rocket launcher's own damage.
        weapon.Damage = damage;
        weapon.InfiniteAmmo = true;
        // This is the very template the hand-held launcher uses, so changing that gun's bullet
        // speed, blast radius or tracer changes the tank's shells too.
        weapon.BulletPrefab = templates.Bullets[EGun.Rocket];
        weapon.MuzzleFlashParticlePrefab = templates.Flashes[EGun.Rocket];
        weapon.ShootAudio = Clip(sounds.Fire);
        AudioSource source = muzzle.GameObject.AddComponent<AudioSource>();
        source.SpatialBlend = 0.6f;
        return weapon;
    }

    /// <summary>The rocket's blast, as an effect to copy (a vehicle blowing up shows it too).</summary>
    public static GameObject BlastEffect(Runtime runtime) => TemplatesOf(runtime).Blast;

    private static Weapon MakeGun(Runtime runtime, Templates templates, Transform pivot, EGun gun, int slot)
    {
        // Definition and handling are both read before any object is created, so a gun with no
        // handling throws here and leaves no half-built object behind.
        GunDefinition definition = GameDefinitions.Shipped.Gun(gun);
        GunHandling handling = GunHandling.For(gun);
        GameObject gunObject = definition.Model.Create(runtime, pivot);
        gunObject.Name = gun.ToString();
        // Starts switched off, and nothing in this method switches it on again: showing the gun is
        // left to whatever equips it.
        gunObject.SetActive(false);
        Weapon weapon = gunObject.AddComponent<Weapon>();
        weapon.ItemName = gun.ToString();
        weapon.ItemSwitchID = slot;
        // Found by name, so a gun model's muzzle part must be called exactly this.
        weapon.Shoot_Position = gunObject.Transform.FindChild("Muzzle");
        weapon.Damage = definition.Stats.Damage;
        // The gun starts loaded: a magazine of 30 gives 30 rounds out of 30, with the reserve
        // counted separately in TotalBullets.
        weapon.BulletsPerMagazine = weapon.BulletsAmounts = definition.Stats.Magazine;
        weapon.FireMode = handling.FireMode;
        weapon.Fire_Rate = handling.FireInterval;
        weapon.Precision = handling.SpreadRecovery;
        weapon.LossOfAccuracyPerShot = handling.SpreadPerShot;
        weapon.NumberOfShotgunBulletsPerShot = handling.Pellets;
        weapon.TotalBullets = handling.ReserveBullets;
        weapon.RecoilForce = handling.RecoilDistance;
        weapon.RecoilForceRotation = handling.RecoilRotation;
        weapon.WeaponRotationCenter.Add(gunObject.Transform);
        // Handling was found above, and the templates are built from the same list of guns with a
        // handling, so both lookups have an entry.
        weapon.BulletPrefab = templates.Bullets[gun];
        weapon.MuzzleFlashParticlePrefab = templates.Flashes[gun];
        GunSounds sounds = definition.Sounds;
        // A sound the definition leaves out comes back from Clip as null, and that slot stays
        // silent.
        weapon.ShootAudio = Clip(sounds.Fire);
        weapon.ReloadAudio = Clip(sounds.Reload);
        weapon.EmptyMagazineAudio = Clip(sounds.Empty);
        weapon.WeaponEquipAudio = Clip(sounds.Equip);
        AudioSource source = gunObject.AddComponent<AudioSource>();
        source.SpatialBlend = 0.6f;
        source.Volume = 0.6f;

        // The "or" joins the two fire modes inside the pattern, so the blast test applies to both.
        // An Auto gun with radius 0 gets an ejector; a SemiAuto gun with radius 4 does not, nor
        // does a bolt-action gun or a shotgun.
        if (handling.FireMode is WeaponFireMode.Auto or WeaponFireMode.SemiAuto && handling.BlastRadius <= 0f)
        {
            GameObject ejector = ModelPartsMarker(gunObject.Transform, "ShellEjector", new Vector3(0.03f, 0.08f, 0.05f), MathEx.Euler(-50f, 90f, 0f));
            ParticleEmitter shells = ejector.AddComponent<ParticleEmitter>();
            // With no play on awake, no looping and a rate of zero, the emitter throws nothing by
            // itself; casings appear only when it is told to emit.
            shells.PlayOnAwake = false;
            shells.Looping = false;
            shells.RateOverTime = 0f;
            shells.ConeAngle = 20f;
            shells.Speed = new FloatRange(1.5f, 2.5f);
            shells.Lifetime = new FloatRange(0.5f, 0.8f);
            shells.Size = new FloatRange(0.025f, 0.035f);
            shells.GravityModifier = 1f;
            shells.StartColor = Color.FromHex("#D9A441");
            shells.StartColorAlt = Color.FromHex("#B8862E");
            shells.Collides = true;
            shells.Bounce = 0.3f;
            // Unlike the bullet and flash, this is not a shared template but an emitter belonging
            // to this one gun.
            weapon.BulletCasingPrefab = ejector;
            weapon.IsParticle = true;
        }

        return weapon;
    }

    private static GameObject ModelPartsMarker(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var marker = new GameObject(name);
        // Parented without keeping the world pose, so the position and rotation below count from
        // the parent and the marker moves with it.
        marker.Transform.SetParent(parent, worldPositionStays: false);
        marker.Transform.LocalPosition = position;
        marker.Transform.LocalRotation = rotation;
        return marker;
    }

    private static Templates TemplatesOf(Runtime runtime) => PerRun.GetValue(runtime, r => new Templates(r));

    /// <summary>The sound of a recipe, synthesised the first time any gun asks for it.</summary>
    private static AudioClip? Clip(SoundRecipe? recipe)
    {
        if (recipe is null)
        {
            return null;
        }

        // The lock is held while rendering, so two callers wanting the same new sound cannot both
        // synthesise it; the second waits and finds the clip.
        lock (ClipGate)
        {
            if (!Clips.TryGetValue(recipe.Name, out AudioClip? clip))
            {
                clip = Synthesizer.Render(recipe);
                // Stored only after rendering succeeds, so a failure leaves no entry and the next
                // request tries again.
                Clips.Add(recipe.Name, clip);
            }

            return clip;
        }
    }

    /// <summary>The bullets, flashes and impact effects of one run, kept in the template store.</summary>
    private sealed class Templates
    {
        public readonly Dictionary<EGun, GameObject> Bullets = new();
        /// <summary>
        /// Flash particles measure 1.6 to 3 times the gun's FlashSize: a size of 0.1 gives 0.16 to
        /// 0.3.
        /// </summary>
        public readonly Dictionary<EGun, GameObject> Flashes = new();

        public readonly GameObject Blast;

        public Templates(Runtime runtime)
        {
            // The three effects are made before the loop because the bullets refer to them. The
            // blast's negative gravity makes its particles drift upwards.
            GameObject blood = EffectTemplates.Burst(runtime, "Blood Hit", 16, Color.FromHex("#C4161F"), Color.FromHex("#7A0B12"), 0.1f, 0.2f, 1f, 3f, gravity: 1f, life: 0.6f);
            GameObject dust = EffectTemplates.Burst(runtime, "Dust Hit", 10, Color.FromHex("#D8C8A8"), Color.FromHex("#9C8E76"), 0.12f, 0.25f, 0.5f, 1.8f, gravity: 0.3f, life: 0.6f);
            GameObject blast = EffectTemplates.Burst(runtime, "Rocket Blast", 60, Color.FromHex("#FFB347"), Color.FromHex("#FF5A1F"), 0.3f, 0.7f, 3f, 8f, gravity: -0.2f, additive: true, shape: EmitterShape.Sphere, life: 0.6f);
            AudioSource boom = blast.AddComponent<AudioSource>();
            boom.Clip = Clip(GunHandling.Blast);
            // The sound travels with the effect, so code that spawns a copy of the blast need not
            // play it separately.
            boom.PlayOnAwake = true;
            boom.SpatialBlend = 0.5f;
            Blast = blast;

            foreach ((EGun id, GunHandling gun) in GunHandling.All)
            {
                GameObject bullet = runtime.CreateTemplate($"{id} Bullet");
                bullet.Tag = "Bullet";
                Projectile projectile = bullet.AddComponent<Projectile>();
                projectile.Speed = gun.BulletSpeed;
                projectile.IgnoreTags.AddRange(PlayerSideTags);
                // Layers and lifetime come from Weapon's own constants, so they stay in step with
                // it.
                projectile.Layers = Weapon.DefaultRaycastingLayers;
                projectile.LifeTime = Weapon.BulletLifetime;
                // Append yields a new sequence and leaves the shared EnemyTags array as it was.
                foreach (string tag in EnemyTags.Append("PlayerTeam"))
                {
                    projectile.SurfaceEffects.Add(new SurfaceEffect { Tag = tag, Template = blood });
                }

                // Untagged surfaces, such as plain scenery, raise dust instead of blood.
                projectile.SurfaceEffects.Add(new SurfaceEffect { Tag = GameObject.Untagged, Template = dust });
                // A radius of 0, the default, leaves a plain bullet without an Explosion
                // component.
                if (gun.BlastRadius > 0f)
                {
                    projectile.ExplodeOnImpact = true;
                    projectile.ExplosionEffect = blast;
                    Explosion explosion = bullet.AddComponent<Explosion>();
                    explosion.Radius = gun.BlastRadius;
                    // The blast hurts by its own tag list, separate from the tags the bullet flies
                    // through.
                    explosion.TagsToDamage.AddRange(EnemyTags);
                    explosion.Force = 6f;
                }

                TracerLine line = bullet.AddComponent<TracerLine>();
                line.Color = gun.TracerColor;
                line.Width = gun.TracerWidth;
                line.Lifetime = 0.06f;
                bullet.AddComponent<BulletTracer>();
                Bullets[id] = bullet;

                // Big and brief: seen from the camera's height, a flash must stand out for a couple of frames.
                Flashes[id] = EffectTemplates.Burst(runtime, $"{id} Flash", 10, Color.FromHex("#FFF2A8"), Color.FromHex("#FFB347"), gun.FlashSize * 1.6f, gun.FlashSize * 3f, 0.5f, 2.5f, additive: true, life: 0.1f);
            }
        }
    }
}
