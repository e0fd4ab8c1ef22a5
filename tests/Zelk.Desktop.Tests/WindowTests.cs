namespace Zelk.Desktop.Tests;

/// <summary>Tests that open a real window: Raylib has one window a process, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "A real window";
}
