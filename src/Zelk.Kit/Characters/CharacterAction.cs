using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Kit.Cameras;

namespace Zelk.Kit.Characters;

/// <summary>
/// Base of everything a character does beside walking: aiming, getting into a vehicle, taking
/// cover. It finds the pieces an action works with before its first frame — the
/// <see cref="Controller"/> on the same object, its <see cref="Animator"/>, rigid
/// <see cref="Body"/>, capsule <see cref="Collider"/> and the <see cref="CameraController"/> that
/// follows it (the controller's pivot camera, else the first one in the scene).
/// <para>
/// To add an action, derive from this class, put it on the character next to the controller and
/// override <see cref="ActionStart"/> (set-up, once) and <see cref="ActionUpdate"/> (every frame,
/// only while <see cref="Behaviour.Enabled"/> and the controller is there). An action that takes the
/// character over (driving) calls <see cref="TakeControl"/> and gives it back with
/// <see cref="ReleaseControl"/>: the controller then holds still, its body and capsule are
/// switched off, and walking input is ignored until every action that took control let go.
/// </para>
/// </summary>
public abstract class CharacterAction : Behaviour
{
    [NotCopied]
    private bool holdsControl;

    /// <summary>The controller this action acts on.</summary>
    [NotCopied]
    public ThirdPersonController? Controller;

    [NotCopied]
    public Animator? Animator;

    [NotCopied]
    public RigidBody? Body;

    [NotCopied]
    public Collider? Collider;

    /// <summary>The camera that follows the character, if any.</summary>
    [NotCopied]
    public CameraController? CameraController;

    /// <summary>Whether this action has taken the character over.</summary>
    public bool HoldsControl => holdsControl;

    protected sealed override void Start()
    {
        FindDependencies();
        ActionStart();
    }

    protected sealed override void Update()
    {
        if (Controller is { IsAlive: true })
        {
            ActionUpdate();
        }
    }

    /// <summary>Looks the controller and its parts up again (after the character changed).</summary>
    public void FindDependencies()
    {
        Controller = GetComponent<ThirdPersonController>() ?? GetComponentInParent<ThirdPersonController>();
        GameObject owner = Controller?.GameObject ?? GameObject;
        Animator = owner.GetComponent<Animator>();
        Body = owner.GetComponent<RigidBody>();
        Collider = Controller?.Capsule ?? owner.GetComponent<Collider>();
        CameraController = Controller?.PivotCamera ?? Runtime.FindObjectOfType<CameraController>();
    }

    /// <summary>Once, before the first frame, after the dependencies were found.</summary>
    protected virtual void ActionStart()
    {
    }

    /// <summary>Every frame while enabled and the controller is alive.</summary>
    protected virtual void ActionUpdate()
    {
    }

    /// <summary>Takes the character over: it holds still with its body and capsule off.</summary>
    protected void TakeControl()
    {
        if (holdsControl || Controller is null)
        {
            return;
        }

        holdsControl = true;
        ControlCount(Controller, +1);
    }

    /// <summary>Gives the character back; it walks again once no action holds it.</summary>
    protected void ReleaseControl()
    {
        if (!holdsControl || Controller is null)
        {
            return;
        }

        holdsControl = false;
        ControlCount(Controller, -1);
    }

    protected override void OnDestroy() => ReleaseControl();

    private static void ControlCount(ThirdPersonController controller, int change)
    {
        int holders = 0;
        foreach (CharacterAction action in controller.GetComponents<CharacterAction>())
        {
            if (action.holdsControl)
            {
                holders++;
            }
        }

        bool locked = holders > 0;
        if (controller.MovementLocked != locked)
        {
            controller.MovementLocked = locked;
            controller.SetBodyActive(!locked);
        }
    }
}
