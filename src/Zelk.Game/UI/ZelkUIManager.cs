using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Kit.Controls;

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

    /// <summary>Gold earned in the running match: every unit with a template adds its Gold when it dies.</summary>
    public int GoldInGame;

    /// <summary>The battle view's right stick (aim).</summary>
    public OnScreenJoystick? RightJoystick;

    /// <summary>The battle view's tank fire button.</summary>
    public OnScreenButton? ShotTankButton;

    /// <summary>The battle view's hold buttons that pitch the tank gun.</summary>
    public OnScreenButton? LeftTank;

    public OnScreenButton? RightTank;

    /// <summary>The castle's health bar, shown in Survival only.</summary>
    public GameObject? CastleHealthBar;

    /// <summary>Raised when a match's end is shown, with whether it was won.</summary>
    public event Action<bool>? EndGameShown;

    // Declares its own creation step, so the instance is found by look-up.
    protected override void Awake()
    {
        // The panels' set-up comes with the menu screens.
    }

    /// <summary>Switches the menu to the battle view for the mode and zeroes the match's Gold.</summary>
    public void ShowUIInGame(GameMode gameMode)
    {
        GoldInGame = 0;
        CastleHealthBar?.SetActive(gameMode == GameMode.Survival);
    }

    /// <summary>
    /// The match is over: a win pays the match's Gold and counts the level (not for a match asked for
    /// on the command line), and the record is saved either way.
    /// </summary>
    public void ShowUIEndGame(bool IsWin)
    {
        ZelkGameManager? manager = ZelkGameManager.Instance;
        Battle.MatchRequest? commandLine = Battle.SpawnGameController.Instance?.CommandLine;
        if (manager is not null)
        {
            if (IsWin)
            {
                manager.UpdateGold(GoldInGame);
                if (commandLine is null)
                {
                    manager.PlayerData.UpLevelMap(ZelkGameManager.GameMode);
                }
            }

            manager.SaveData();
        }

        EndGameShown?.Invoke(IsWin);
        if (commandLine is { QuitAtEnd: true })
        {
            Runtime.RequestQuit();
        }
    }

    /// <summary>Floats the signed change of Gold (isCoin) or Diamond beside its counter.</summary>
    public void ShowCoinFx(int coin, bool isCoin)
    {
        // The floating text comes with the menu screens.
    }
}
