using Zelk.Game.Progress;

namespace Zelk.Game.Services;

/// <summary>
/// The screen that opens chests and pays what is in them (the UI manager's chest opening). A
/// chest bought in the store is handed to it; until the gameplay scene has one, chest products
/// are not sold and a paid chest waits in the purchase journal.
/// </summary>
public interface IChestOpener
{
    void OpenChest(EChest chest, int count);
}
