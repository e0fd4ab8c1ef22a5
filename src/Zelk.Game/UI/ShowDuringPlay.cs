/*
 * Compares the match state with its target's visibility late in the frame and switches the target
 * only when the two differ.
 */
using Zelk.Engine.Core;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>Shows its target (the battle HUD) exactly while a match is being played.</summary>
public sealed class ShowDuringPlay : Behaviour
{
    public GameObject? Target;

    [NotCopied]
    private ZelkGameManager? game;

    protected override void Start() => game = Needed.Manager(this, ZelkGameManager.Instance, "no match is ever under way, so the battle screen stays hidden");

    protected override void LateUpdate()
    {
        // Without a manager the pattern fails as well, so the target is hidden.
        bool playing = game is { GameState: GameState.Playing };
        if (Target is not null && GameObject.Alive(Target) && Target.ActiveSelf != playing)
        {
            Target.SetActive(playing);
        }
    }
}
