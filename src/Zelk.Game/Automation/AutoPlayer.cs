using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Battle;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;

namespace Zelk.Game.Automation;

/// <summary>
/// The built-in player (--autoplay): it plays through the same keys, pointer and buttons a
/// person uses, written as raw input before each frame. In a match it keeps its distance from
/// the nearest enemies (running from melee fighters that come close), points the pointer at the
/// nearest enemy's chest, holds the fire button while that enemy is in range, reloads an empty
/// magazine and takes the best gun that still has ammunition. Soak runs, balance tables and
/// benchmarks play with it.
/// </summary>
public sealed class AutoPlayer : RuntimeSystem
{
    /// <summary>Closer than this the player backs away from an enemy, metres.</summary>
    public float KeepAway = 7f;

    /// <summary>Farther than this the player walks towards its target, metres.</summary>
    public float Approach = 16f;

    /// <summary>The player fires at targets within this distance, metres.</summary>
    public float FireRange = 24f;

    /// <summary>In Survival: how far from the castle's middle the hero goes, and where he stands (metres from it towards the fight, outside its walls).</summary>
    public float CastleLeash = 20f;

    public float CastlePost = 13f;

    private GameRandom? ownRandom;

    /// <summary>Half the field's width and its length the player stays inside, metres.</summary>
    public float FieldHalfWidth = 20f;

    public float FieldBack = -25f;

    public float FieldFront = 60f;

    /// <summary>With no enemy this close the player takes its eyes off the battle for an ad, metres.</summary>
    public float CalmDistance = 20f;

    // Best first: the weapon the player takes when it has ammunition.
    private static readonly string[] Preference = ["HeavyGun", "M4A1", "SMG", "Shotgun", "Rocket", "Sniper", "Pistol", "Katana"];

    private readonly Key[] held = [Key.W, Key.A, Key.S, Key.D, Key.LeftShift];
    private float decideIn;
    private Vector2 move;
    private bool run;
    private bool fire;
    private Key tap;
    private bool released;
    private int strafe = 1;
    private float strafeFor;
    private SpawnGameController? reportedFor;

    /// <summary>What it does outside the fighting: the menus, the shops, the ads and the end screens.</summary>
    public MenuPilot Menus { get; } = new();

    /// <summary>Installs the built-in player on a runtime.</summary>
    public static AutoPlayer Install(Runtime runtime)
    {
        AutoPlayer player = runtime.GetOrAddSystem<AutoPlayer>();

        // Some of the time it takes the equipped vehicle for a ride.
        AutoDriver.Install(runtime);
        return player;
    }

    // A script played beside the built-in player has the last word on the keys it presses.
    public override IReadOnlyList<Type> RunsBefore => [typeof(Engine.Automation.ScriptRunner)];

    public override void BeforeInput(Runtime runtime)
    {
        InputState input = runtime.Input;
        input.SetKey(tap, false);
        tap = Key.None;
        ThirdPersonController? hero = runtime.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
        ZelkGameManager? manager = ZelkGameManager.Instance;
        SpawnGameController? match = SpawnGameController.Instance;
        if (hero is null || manager is null || manager.GameState != GameState.Playing || hero.IsDead || hero.MovementLocked
            || match is not { MatchStarted: true, Result: null } || MenuPilot.OverlayUp(runtime))
        {
            ReportEnd(runtime, hero);
            Release(input);

            // A match asked for on the command line that ends the run is left to end by itself,
            // and a script played beside the player drives the screens itself.
            if (!Scripted(runtime) && CommandLineMatch.Request is null && match?.CommandLine is not { QuitAtEnd: true })
            {
                Menus.Step(runtime);
            }

            return;
        }

        released = false;
        float dt = runtime.Time.UnscaledDeltaTime;
        SpawnGameController? spawn = match;

        // In Survival the enemy that matters is the one nearest the castle, not the hero.
        Transform? castle = DefendedCastle(manager);
        Transform? target = spawn?.GetEnemy(castle?.Position ?? hero.Transform.Position);

        // A full-screen ad holds the battle still: the air strike's video only when no enemy is near.
        bool calm = target is null || Vector3.Distance(target.Position, hero.Transform.Position) > CalmDistance;
        if (!Scripted(runtime) && Menus.InBattle(runtime, match, calm))
        {
            // The mouse is the menu side's this frame; the feet stop.
            foreach (Key key in held)
            {
                input.SetKey(key, false);
            }

            return;
        }

        decideIn -= dt;
        if (decideIn <= 0f)
        {
            decideIn = 0.2f;
            Decide(runtime, hero, spawn, target, castle);
        }

        Aim(runtime, input, target);
        Drive(input);
        Weapons(input, hero, target);
        ReportEnd(runtime, hero);
    }

    private void Decide(Runtime runtime, ThirdPersonController hero, SpawnGameController? spawn, Transform? target, Transform? castle)
    {
        Vector3 at = hero.Transform.Position;
        Vector3 away = Vector3.Zero;
        int close = 0;
        if (spawn is not null)
        {
            foreach (Transform enemy in spawn.enemies)
            {
                if (!Component.Alive(enemy) || !enemy.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                Vector3 from = at - enemy.Position;
                from.Y = 0f;
                float d = from.Length();
                if (d < KeepAway && d > 1e-3f)
                {
                    away += from / (d * d);
                    close++;
                }
            }
        }

        Vector3 wanted;
        run = false;
        if (close > 0)
        {
            wanted = Vector3.Normalize(away);
            run = true;
        }
        else if (target is not null && Vector3.Distance(target.Position, at) > Approach)
        {
            wanted = Vector3.Normalize(Flat(target.Position - at));
        }
        else
        {
            // In range: step sideways now and then, so fire comes from a new angle.
            strafeFor -= 0.2f;
            if (strafeFor <= 0f)
            {
                strafe = -strafe;
                strafeFor = 1.5f + (OwnRandom(runtime).Value01Inclusive() * 1.5f);
            }

            Vector3 toTarget = target is null ? Vector3.UnitZ : MathEx(Flat(target.Position - at));
            wanted = new Vector3(toTarget.Z, 0f, -toTarget.X) * (0.5f * strafe);
        }

        if (castle is not null)
        {
            // Defending: never a step that leaves the castle's reach; outside it, back to a post
            // between the castle and the fight.
            Vector3 fromCastle = Flat(at - castle.Position);
            Vector3 step = wanted.LengthSquared() > 1e-6f ? Vector3.Normalize(wanted) * 2f : Vector3.Zero;
            if ((fromCastle + step).Length() > CastleLeash)
            {
                Vector3 towardsFight = target is null ? Vector3.UnitZ : MathEx(Flat(target.Position - castle.Position));
                Vector3 post = castle.Position + (towardsFight * CastlePost);
                Vector3 back = Flat(post - at);
                wanted = back.Length() > 0.5f ? Vector3.Normalize(back) : Vector3.Zero;
                run = back.Length() > 4f;
            }
        }

        // Stay on the field: push back in from its edges.
        if (at.X > FieldHalfWidth)
        {
            wanted.X = -1f;
        }
        else if (at.X < -FieldHalfWidth)
        {
            wanted.X = 1f;
        }

        if (at.Z < FieldBack)
        {
            wanted.Z = 1f;
        }
        else if (at.Z > FieldFront)
        {
            wanted.Z = -1f;
        }

        // The hero walks relative to the camera; the camera looks along +Z, so x and z are the keys' axes.
        move = new Vector2(wanted.X, wanted.Z);
    }

    private void Aim(Runtime runtime, InputState input, Transform? target)
    {
        fire = false;
        if (target is null || Camera.Main(runtime) is not { } camera)
        {
            return;
        }

        Vector3 chest = target.Position + new Vector3(0f, 1.2f, 0f);
        if (WorldProjection.WorldToScreen(camera, chest, runtime.ScreenSize, out Vector2 screen, out _))
        {
            input.SetPointer(screen);

            // Never a press on a button that happens to be under the aim.
            if (UiSystem.For(runtime).FindPointerTarget(screen) is not null)
            {
                return;
            }

            Vector3? hero = runtime.FindWithTag("Player")?.Transform.Position;
            fire = hero is { } h && Vector3.Distance(h, target.Position) < FireRange;
        }
    }

    private void Drive(InputState input)
    {
        const float threshold = 0.3f;
        input.SetKey(Key.D, move.X > threshold);
        input.SetKey(Key.A, move.X < -threshold);
        input.SetKey(Key.W, move.Y > threshold);
        input.SetKey(Key.S, move.Y < -threshold);
        input.SetKey(Key.LeftShift, run);
    }

    private void Weapons(InputState input, ThirdPersonController hero, Transform? target)
    {
        Inventory? inventory = hero.Inventory;
        HoldableItem? item = inventory?.RightHandItem;
        if (inventory is null)
        {
            input.SetMouseButton(MouseButton.Left, false);
            return;
        }

        if (item is Weapon gun && gun.BulletsAmounts == 0)
        {
            input.SetMouseButton(MouseButton.Left, false);
            if (gun.TotalBullets > 0)
            {
                Tap(input, Key.R);
                return;
            }
        }

        HoldableItem? best = Best(inventory, target is not null && Vector3.Distance(target.Position, hero.Transform.Position) < 2.2f);
        if (best is not null && best != item && best.ItemSwitchID is >= 0 and < 8)
        {
            input.SetMouseButton(MouseButton.Left, false);
            Tap(input, Key.Digit1 + best.ItemSwitchID);
            return;
        }

        // A semi-automatic gun fires once per click: let go between shots.
        bool semi = item is Weapon { FireMode: WeaponFireMode.SemiAuto or WeaponFireMode.BoltAction or WeaponFireMode.Shotgun } weapon && !weapon.CanUseItem;
        input.SetMouseButton(MouseButton.Left, fire && !semi);
    }

    private static HoldableItem? Best(Inventory inventory, bool enemyAtArmsLength)
    {
        foreach (string name in Preference)
        {
            foreach (HoldableItem item in inventory.HoldableItems)
            {
                if (!item.Unlocked || item.ItemName != name)
                {
                    continue;
                }

                if (item is Weapon gun && gun.BulletsAmounts + gun.TotalBullets > 0)
                {
                    return item;
                }

                if (item is MeleeWeapon && enemyAtArmsLength)
                {
                    return item;
                }
            }
        }

        return inventory.HoldableItems.FirstOrDefault(i => i.Unlocked);
    }

    private void Tap(InputState input, Key key)
    {
        tap = key;
        input.SetKey(key, true);
    }

    private void Release(InputState input)
    {
        if (released)
        {
            return;
        }

        released = true;
        foreach (Key key in held)
        {
            input.SetKey(key, false);
        }

        input.SetMouseButton(MouseButton.Left, false);
    }

    // Once per match: how it went for the hero, for balance tables.
    private void ReportEnd(Runtime runtime, ThirdPersonController? hero)
    {
        if (SpawnGameController.Instance is not { Result: { } result } spawn || spawn == reportedFor)
        {
            return;
        }

        reportedFor = spawn;
        runtime.Report.Write(
            "autoplay_end",
            ("result", result ? "win" : "lose"),
            ("duration", Math.Round(spawn.MatchDuration, 2)),
            ("hero_health", Math.Round(hero?.Health?.CurrentHealth ?? 0f, 1)),
            ("hero_max_health", Math.Round(hero?.Health?.MaxHealth ?? 0f, 1)));
    }

    // The castle of a Survival match, which the built-in player stays by; none in Vs100.
    private static Transform? DefendedCastle(ZelkGameManager manager) =>
        ZelkGameManager.GameMode == GameMode.Survival && manager.Castle is { IsAlive: true } castle && castle.GameObject.ActiveInHierarchy ? castle : null;

    // Its own draws, not the game's: a recording of its play replays without it, and the game's
    // draws must come out the same then.
    private GameRandom OwnRandom(Runtime runtime) => ownRandom ??= new GameRandom(runtime.Random.Seed ^ 0x6175_746F_706C_6179UL);

    private static bool Scripted(Runtime runtime) => runtime.GetSystem<Engine.Automation.ScriptRunner>() is not null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 MathEx(Vector3 v) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
}
