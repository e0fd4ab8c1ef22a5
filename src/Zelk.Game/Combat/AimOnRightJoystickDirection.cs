using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Kit.Cameras;
using Zelk.Kit.Characters;

namespace Zelk.Game.Combat;

/// <summary>
/// Aims where the right stick points, relative to the camera's heading (stick up = away from the
/// camera): the aim point sits <see cref="DistanceFromCenter"/> from the item pivot. Pushing the
/// stick puts the character into firing mode; letting go ends it, and the aim stays where the
/// stick last pointed.
/// </summary>
public sealed class AimOnRightJoystickDirection : CharacterAction
{
    /// <summary>The current aim point; one for the whole run (see <see cref="Flow.GameRun"/>).</summary>
    public static Vector3 AimPosition
    {
        get => Flow.GameRun.Current.StickAim;
        set => Flow.GameRun.Current.StickAim = value;
    }

    /// <summary>The stick's dead zone on either axis.</summary>
    public const float DeadZone = 0.1f;

    [NotCopied]
    private CameraController? cameraController;

    public float DistanceFromCenter = 5f;

    public float UpOffset;

    public bool FireModeWhenHasJoystickDirection = true;

    public bool SidescrollerAimMode;

    [NotCopied]
    private float Xinput;

    [NotCopied]
    private float Yinput;

    public bool IsUsingJoystick;

    /// <summary>The camera-rotation axes (x right, y up), -1 to 1: the right stick or the right on-screen joystick.</summary>
    [NotCopied]
    public Func<Vector2>? RotationAxes;

    protected override void ActionStart() => cameraController = Runtime.FindObjectOfType<CameraController>();

    protected override void ActionUpdate()
    {
        Vector2 axes = RotationAxes?.Invoke() ?? Vector2.Zero;
        Step(axes.X, axes.Y);
    }

    /// <summary>One frame of aiming with the axes at (<paramref name="horizontal"/>, <paramref name="vertical"/>).</summary>
    public void Step(float horizontal, float vertical)
    {
        ThirdPersonController controller = Controller!;
        float h = MathF.Min(MathF.Abs(horizontal), 1f);
        float v = MathF.Min(MathF.Abs(vertical), 1f);
        if (h > DeadZone || v > DeadZone)
        {
            IsUsingJoystick = true;
            Yinput = vertical;
            Xinput = horizontal;
            if (FireModeWhenHasJoystickDirection && controller.RightHandItem is not { BlockFireMode: true })
            {
                controller.FiringModeTimer = 0f;
                controller.FiringMode = true;
                controller.FiringModeIK = true;
            }
        }
        else if (FireModeWhenHasJoystickDirection && IsUsingJoystick)
        {
            controller.FiringMode = false;
            controller.FiringModeIK = false;
            IsUsingJoystick = false;
        }

        Vector3 pivot = (controller.ItemPivot ?? controller.Transform).Position;
        if (!SidescrollerAimMode)
        {
            Vector3 d = MathEx.Normalized(new Vector3(Xinput, 0f, Yinput));
            float yaw = cameraController?.Camera?.Transform.EulerAngles.Y ?? cameraController?.Transform.EulerAngles.Y ?? 0f;
            Quaternion r = d.LengthSquared() > 0f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * MathEx.LookRotation(d, Vector3.UnitY)
                : Quaternion.Identity;
            AimPosition = pivot + (Vector3.Transform(Vector3.UnitZ, r) * DistanceFromCenter) + (controller.Transform.Up * UpOffset);
        }
        else
        {
            AimPosition = pivot + (MathEx.Normalized(new Vector3(Xinput, Yinput, 0f)) * DistanceFromCenter);
        }

        controller.LookAtPosition = AimPosition;
    }
}
