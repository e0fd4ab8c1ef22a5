using Zelk.Engine.Core;
using Zelk.Game.Progress;

namespace Zelk.Game.Battle;

/// <summary>A vehicle the battle can place: its type, the object template of the drivable vehicle and the garage icon's name.</summary>
public sealed class VehicleScriptable
{
    public EVehicle type;

    public GameObject? Template;

    public string sprite = "";
}
