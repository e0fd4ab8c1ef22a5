using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Kit.Cameras;

namespace Zelk.Game.Combat;

/// <summary>
/// The camera of the menus: close behind the hero and low, so he stands full length in the
/// middle of the screen between the menu's button columns, above the PLAY button and under the
/// title, at any window shape (the picture is framed by height). When a match starts the battle's
/// framing, farther and higher, comes back as it was.
/// </summary>
public sealed class MenuCameraFraming : Behaviour
{
    /// <summary>Metres from the point looked at.</summary>
    public float Distance = 5.6f;

    /// <summary>Degrees below level.</summary>
    public float Pitch = 6f;

    /// <summary>Height on the hero the view centres on, metres: a little above his waist.</summary>
    public float PivotHeight = 1.05f;

    [NotCopied]
    private CameraController? rig;

    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private (float Distance, float Pitch, float MinPitch, float LookAhead, float ReturnToRest, float PivotHeight) battle;

    // Null until the first frame decides.
    [NotCopied]
    private bool? framingMenu;

    /// <summary>Whether the menus' framing is on now.</summary>
    public bool FramingMenu => framingMenu == true;

    protected override void Start()
    {
        rig = GetComponent<CameraController>();
        game = Needed.Manager(this, ZelkGameManager.Instance, "the menus show the hero from the battle's camera");
        if (rig is not null)
        {
            battle = (rig.Distance, rig.TargetPitch, rig.MinPitch, rig.LookAhead, rig.ReturnToRest, rig.PivotHeight);
        }
    }

    protected override void Update()
    {
        bool menu = game is { IsAlive: true, GameState: GameState.Menu };
        if (rig is null || menu == framingMenu)
        {
            return;
        }

        framingMenu = menu;
        if (menu)
        {
            rig.Distance = Distance;
            rig.MinPitch = MathF.Min(battle.MinPitch, Pitch);
            rig.TargetPitch = Pitch;
            rig.LookAhead = 0f;
            rig.ReturnToRest = 0f;
            rig.PivotHeight = PivotHeight;
        }
        else
        {
            (rig.Distance, rig.TargetPitch, rig.MinPitch, rig.LookAhead, rig.ReturnToRest, rig.PivotHeight) = battle;
        }

        rig.SnapToTarget();
    }
}
