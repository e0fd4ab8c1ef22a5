using Zelk.Engine.Automation;

namespace Zelk.Desktop.Launch;

/// <summary>Everything the command line decided, checked before anything is written.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }

    /// <summary>The seed given with --seed; null lets the launcher pick one.</summary>
    public ulong? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? ConfigDir { get; init; }

    public bool SkipSplash { get; init; }

    public string? ScriptPath { get; init; }

    public IReadOnlyList<ScriptCommand>? Script { get; init; }

    public string? ReportPath { get; init; }

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    public string? Scene { get; init; }

    /// <summary>The match --match asked for: its mode and level index (none: the record's).</summary>
    public (Zelk.Game.Flow.GameMode Mode, int? Level)? Match { get; init; }

    /// <summary>A headless run with a match and nothing else to do ends when the match does.</summary>
    public bool EndsWithMatch => Headless && Match is not null && Script is null && Frames is null && Seconds is null;

    public IReadOnlyList<string> RawArguments { get; init; } = Array.Empty<string>();
}
