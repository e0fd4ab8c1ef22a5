using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Game.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// A soldier-style movement for a teammate (the spawn code uses <see cref="TeammateController"/>
/// instead): it heads for the first enemy in the scene, and the R key fires its gun, a bench aid
/// for trying a teammate's weapon.
/// </summary>
public sealed class TeammateMovement : CharacterMovement
{
    [NotCopied]
    private Animator? animator;

    public Animator? Animator => animator;

    public override void Init() => animator = GetComponent<Animator>();

    public override void Movement()
    {
        if (Runtime.Input.WasKeyPressed(Zelk.Engine.Input.Key.R))
        {
            GetComponentInChildren<Weapon>()?.Shot();
        }

        if (!Alive(Target))
        {
            moveSpeed = 0f;
            Target = Runtime.FindWithTag("Enemy")?.Transform;
        }

        Move();
    }
}
