namespace Zelk.Game.Tests.Battle;

/// <summary>
/// Whole gameplay scenes with their HUD: they run on their own, not beside other tests, so the
/// HUD pieces that keep a static instance (the hit marker) are not taken from a test running alongside.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BattleCollection
{
    public const string Name = "Gameplay scenes";
}
