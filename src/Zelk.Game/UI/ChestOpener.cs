using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>Where the store and the other screens hand a chest to be opened: the gameplay scene's chest reveal.</summary>
public sealed class ChestOpener : Behaviour, IChestOpener
{
    // The scene puts this beside the screens' manager.
    [NotCopied]
    private ZelkUIManager? ui;

    protected override void Awake() => ui = Needed.Manager(this, ZelkUIManager.Instance, "chests bought or won are not opened");

    public void OpenChest(EChest chest, int count) => ui?.OpenChest(chest, count);
}
