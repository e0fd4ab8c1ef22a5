using Zelk.Engine.Core;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Scenes.Tools;

/// <summary>
/// Loads the saved record and saves it again every frame with Gold one higher and Diamond
/// always equal to Gold, so any save found on disk shows which write it was and whether it is
/// whole: the Gold of a later save is never lower, and the two always match. The setting
/// "SaveLoop" follows Gold, so the settings file is written every frame too.
/// </summary>
public sealed class SaveLoop : Behaviour
{
    private PlayerData? record;

    /// <summary>Saves made in this run.</summary>
    public int Saves { get; private set; }

    protected override void Start() => record = SaveSystem.LoadPlayer();

    protected override void Update()
    {
        if (record is null)
        {
            return;
        }

        record.Gold++;
        record.Diamond = record.Gold;
        SaveSystem.SavePlayer(record);
        Runtime.Settings?.SetInt("SaveLoop", record.Gold);
        Saves++;
    }
}
