using Zelk.Engine.Core;
using Zelk.Game.Progress;
using Zelk.Game.Services;

namespace Zelk.Game.UI;

/// <summary>Where the store and the other screens hand a chest to be opened: the gameplay scene's chest reveal.</summary>
public sealed class ChestOpener : Behaviour, IChestOpener
{
    public void OpenChest(EChest chest, int count) => ZelkUIManager.Instance?.OpenChest(chest, count);
}
