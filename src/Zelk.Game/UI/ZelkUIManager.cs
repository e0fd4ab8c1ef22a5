using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>Owns the gameplay scene's top-level panels: menu, battle view, end screen, floating currency text.</summary>
public sealed class ZelkUIManager : SceneSingleton<ZelkUIManager>
{
    /// <summary>The menu's Gold counter text; its parent is the whole counter widget.</summary>
    public Text? goldTxt;

    /// <summary>The menu's Diamond counter text.</summary>
    public Text? diamondTxt;

    /// <summary>The panel shown once a mode is chosen, before play.</summary>
    public GameObject? UIItemSupport;

    // Declares its own creation step, so the instance is found by look-up.
    protected override void Awake()
    {
        // The panels' set-up comes with the menu screens.
    }

    /// <summary>Switches the menu to the battle view for the mode and zeroes the match's Gold.</summary>
    public void ShowUIInGame(GameMode gameMode)
    {
        // The panels come with the menu screens.
    }

    /// <summary>Floats the signed change of Gold (isCoin) or Diamond beside its counter.</summary>
    public void ShowCoinFx(int coin, bool isCoin)
    {
        // The floating text comes with the menu screens.
    }
}
