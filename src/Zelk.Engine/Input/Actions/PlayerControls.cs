using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Input.Actions;

/// <summary>
/// The game's actions with their desktop defaults: WASD and the left stick move, Shift runs,
/// Space jumps (and brakes a vehicle), the mouse or the right stick aims, the left button fires,
/// R reloads, 1-8 and the wheel pick items, F enters and leaves vehicles, Q and E pitch the tank
/// gun, T or the right button fires the tank, Esc pauses. Updated each frame right after input.
/// </summary>
public sealed class PlayerControls : RuntimeSystem
{
    public const string MoveForward = "move_forward";
    public const string MoveBack = "move_back";
    public const string MoveLeft = "move_left";
    public const string MoveRight = "move_right";
    public const string Run = "run";
    public const string Jump = "jump";
    public const string AimUp = "aim_up";
    public const string AimDown = "aim_down";
    public const string AimLeft = "aim_left";
    public const string AimRight = "aim_right";
    public const string Fire = "fire";
    public const string Reload = "reload";
    public const string NextItem = "next_item";
    public const string PreviousItem = "previous_item";
    public const string Vehicle = "vehicle";
    public const string TankPitchUp = "tank_pitch_up";
    public const string TankPitchDown = "tank_pitch_down";
    public const string TankFire = "tank_fire";
    public const string Pause = "pause";

    private readonly InputAction[] items = new InputAction[8];
    private readonly Runtime runtime;

    private PlayerControls(Runtime runtime)
    {
        this.runtime = runtime;
        Set = CreateDefaultSet();
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = Set[ItemAction(i + 1)];
        }
    }

    /// <summary>Before the UI and every gameplay system reads input.</summary>
    public InputActionSet Set { get; }

    public InputAction this[string name] => Set[name];

    /// <summary>Movement: x to the right, y forward, length at most 1.</summary>
    public Vector2 Move => Clamp(new Vector2(Set[MoveRight].Value - Set[MoveLeft].Value, Set[MoveForward].Value - Set[MoveBack].Value));

    /// <summary>Right-stick aim: x to the right, y up the screen, length at most 1.</summary>
    public Vector2 StickAim => Clamp(new Vector2(Set[AimRight].Value - Set[AimLeft].Value, Set[AimUp].Value - Set[AimDown].Value));

    /// <summary>The item key pressed this frame (1-8), or 0.</summary>
    public int ItemPressed
    {
        get
        {
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i].WasPressed)
                {
                    return i + 1;
                }
            }

            return 0;
        }
    }

    /// <summary>Whether gameplay should read input (false while a rebinding waits for a key).</summary>
    public bool Enabled { get; set; } = true;

    public static string ItemAction(int number) => $"item_{number}";

    /// <summary>The controls of a runtime, added when missing, with the player's saved bindings loaded.</summary>
    public static PlayerControls For(Runtime runtime) => runtime.GetOrAddSystem(static owner =>
    {
        var controls = new PlayerControls(owner);
        if (owner.Settings is not null)
        {
            controls.Set.Load(new SettingsKeyValueStore(owner.Settings), owner.Log);
        }

        return controls;
    });

    /// <summary>Rebinds and, when it worked, keeps the change in the settings store.</summary>
    public RebindResult Rebind(string actionName, int slot, InputBinding binding, ConflictPolicy policy = ConflictPolicy.Refuse)
    {
        RebindResult result = Set.Rebind(actionName, slot, binding, policy);
        if (result.Success)
        {
            Save();
        }

        return result;
    }

    /// <summary>Back to the shipped controls, in the settings store too.</summary>
    public void ResetToDefaults()
    {
        Set.ResetToDefaults(runtime.Settings is null ? null : new SettingsKeyValueStore(runtime.Settings));
    }

    /// <summary>Writes the bindings to the settings store (nothing without one).</summary>
    public void Save()
    {
        if (runtime.Settings is not null)
        {
            Set.Save(new SettingsKeyValueStore(runtime.Settings));
        }
    }

    /// <summary>A fresh set with the shipped bindings.</summary>
    public static InputActionSet CreateDefaultSet()
    {
        var set = new InputActionSet();
        set.Add(MoveForward, "Move forward", InputBinding.Of(Key.W), InputBinding.Negative(GamepadAxis.LeftY));
        set.Add(MoveBack, "Move back", InputBinding.Of(Key.S), InputBinding.Positive(GamepadAxis.LeftY));
        set.Add(MoveLeft, "Move left", InputBinding.Of(Key.A), InputBinding.Negative(GamepadAxis.LeftX));
        set.Add(MoveRight, "Move right", InputBinding.Of(Key.D), InputBinding.Positive(GamepadAxis.LeftX));
        set.Add(Run, "Run", InputBinding.Of(Key.LeftShift), InputBinding.Of(GamepadButton.LeftStick));
        set.Add(Jump, "Jump / brake", InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.A));
        set.Add(AimUp, "Aim up", InputBinding.Negative(GamepadAxis.RightY));
        set.Add(AimDown, "Aim down", InputBinding.Positive(GamepadAxis.RightY));
        set.Add(AimLeft, "Aim left", InputBinding.Negative(GamepadAxis.RightX));
        set.Add(AimRight, "Aim right", InputBinding.Positive(GamepadAxis.RightX));
        set.Add(Fire, "Fire", InputBinding.Of(MouseButton.Left), InputBinding.Positive(GamepadAxis.RightTrigger));
        set.Add(Reload, "Reload", InputBinding.Of(Key.R), InputBinding.Of(GamepadButton.X));
        set.Add(NextItem, "Next item", InputBinding.WheelUp, InputBinding.Of(GamepadButton.RightBumper));
        set.Add(PreviousItem, "Previous item", InputBinding.WheelDown, InputBinding.Of(GamepadButton.LeftBumper));
        for (int i = 1; i <= 8; i++)
        {
            set.Add(ItemAction(i), $"Item {i}", InputBinding.Of(Key.Digit0 + i));
        }

        set.Add(Vehicle, "Enter / leave vehicle", InputBinding.Of(Key.F), InputBinding.Of(GamepadButton.Y));
        set.Add(TankPitchUp, "Tank gun up", InputBinding.Of(Key.Q), InputBinding.Of(GamepadButton.DpadUp));
        set.Add(TankPitchDown, "Tank gun down", InputBinding.Of(Key.E), InputBinding.Of(GamepadButton.DpadDown));
        set.Add(TankFire, "Tank fire", InputBinding.Of(Key.T), InputBinding.Of(MouseButton.Right), InputBinding.Positive(GamepadAxis.LeftTrigger));
        set.Add(Pause, "Pause / settings", InputBinding.Of(Key.Escape), InputBinding.Of(GamepadButton.Start));
        return set;
    }

    public override void AfterInput(Runtime runtime)
    {
        if (Enabled)
        {
            Set.Update(runtime.Input);
        }
        else
        {
            Set.ClearStates();
        }
    }

    private static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
}
