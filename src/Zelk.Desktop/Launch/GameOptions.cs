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

    /// <summary>--frame-cap: the run's own frame cap (0 for none) in place of the player's setting.</summary>
    public int? FrameCap { get; init; }

    public string? Scene { get; init; }

    /// <summary>The match --match asked for: its mode and level index (none: the record's).</summary>
    public (Zelk.Game.Flow.GameMode Mode, int? Level)? Match { get; init; }

    /// <summary>The match as it was asked for ("vs100:3"), for a recording's head.</summary>
    public string? MatchText { get; init; }

    /// <summary>--record: where the run's input is written as a replayable script.</summary>
    public string? RecordPath { get; init; }
    /// <summary>--autoplay: the built-in player plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A headless run with a match and nothing else to do ends when the match does.</summary>
    public bool EndsWithMatch => Headless && Match is not null && Script is null && Frames is null && Seconds is null;
    /// <summary>--check-data: validate the data files and exit instead of playing.</summary>
    public bool CheckData { get; init; }

    /// <summary>The folder of data files --check-data validates; null for the files shipped with the game.</summary>
    public string? ContentDir { get; init; }

    public IReadOnlyList<string> RawArguments { get; init; } = Array.Empty<string>();
}
