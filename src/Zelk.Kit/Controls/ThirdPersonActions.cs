using System.Numerics;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;

namespace Zelk.Kit.Controls;

/// <summary>
/// The third-person character's and driver's actions with their desktop defaults: WASD and the
/// left stick move, Shift runs, Space jumps (and brakes a vehicle), the right stick aims, the left
/// button fires, R reloads, 1-8 and the wheel pick items, F enters and leaves vehicles. A game
/// adds its own actions after these (<see cref="AddTo"/>).
/// </summary>
public static class ThirdPersonActions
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

    /// <summary>Item keys 1 to 8.</summary>
    public const int ItemCount = 8;

    public static string ItemAction(int number) => $"item_{number}";

    /// <summary>A fresh set of these actions alone, for a runtime with no game (kit tests, demos).</summary>
    public static InputActionSet CreateDefaultSet()
    {
        var set = new InputActionSet();
        AddTo(set);
        return set;
    }

    public static void AddTo(InputActionSet set)
    {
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
        for (int i = 1; i <= ItemCount; i++)
        {
            set.Add(ItemAction(i), $"Item {i}", InputBinding.Of(Key.Digit0 + i));
        }

        set.Add(Vehicle, "Enter / leave vehicle", InputBinding.Of(Key.F), InputBinding.Of(GamepadButton.Y));
    }

    /// <summary>Movement: x to the right, y forward, length at most 1.</summary>
    public static Vector2 Move(this PlayerControls controls) =>
        Clamp(new Vector2(controls[MoveRight].Value - controls[MoveLeft].Value, controls[MoveForward].Value - controls[MoveBack].Value));

    /// <summary>Right-stick aim: x to the right, y up the screen, length at most 1.</summary>
    public static Vector2 StickAim(this PlayerControls controls) =>
        Clamp(new Vector2(controls[AimRight].Value - controls[AimLeft].Value, controls[AimUp].Value - controls[AimDown].Value));

    /// <summary>The item key pressed this frame (1-8), or 0.</summary>
    public static int ItemPressed(this PlayerControls controls)
    {
        for (int i = 1; i <= ItemCount; i++)
        {
            if (controls[ItemAction(i)].WasPressed)
            {
                return i;
            }
        }

        return 0;
    }

    private static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
}
