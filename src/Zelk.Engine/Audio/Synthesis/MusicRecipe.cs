namespace Zelk.Engine.Audio.Synthesis;

/// <summary>How a music track sounds.</summary>
public sealed record Instrument(Wave Wave, Envelope Envelope, float Volume)
{
    public float LowPass { get; init; }

    /// <summary>A second oscillator this many cents sharp, for a fuller sound; 0 for none.</summary>
    public float DetuneCents { get; init; }

    public float Duty { get; init; } = 0.5f;

    /// <summary>Plays the drum letters (K kick, S snare, H hat, O open hat) instead of notes.</summary>
    public bool IsDrumKit { get; init; }
}

/// <summary>
/// A looping piece written as step patterns: each track is an instrument and a string of steps
/// ("C4", "E4+G4" for a chord, "." to hold the previous note, "-" for a rest, drum letters for a
/// kit). Patterns shorter than the longest repeat.
/// </summary>
public sealed class MusicRecipe
{
    private readonly List<(Instrument Instrument, string[] Steps)> tracks = new();

    public MusicRecipe(string name, float beatsPerMinute, int stepsPerBeat = 4)
    {
        Name = name;
        BeatsPerMinute = beatsPerMinute;
        StepsPerBeat = stepsPerBeat;
    }

    public string Name { get; }

    public float BeatsPerMinute { get; }

    public int StepsPerBeat { get; }

    public float StepSeconds => 60f / BeatsPerMinute / StepsPerBeat;

    public IReadOnlyList<(Instrument Instrument, string[] Steps)> Tracks => tracks;

    /// <summary>Steps in the loop: the longest track.</summary>
    public int StepCount => tracks.Count == 0 ? 0 : tracks.Max(t => t.Steps.Length);

    public float Length => StepCount * StepSeconds;

    public MusicRecipe Track(Instrument instrument, string pattern, int repeat = 1)
    {
        string[] steps = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (repeat > 1)
        {
            steps = Enumerable.Repeat(steps, repeat).SelectMany(s => s).ToArray();
        }

        tracks.Add((instrument, steps));
        return this;
    }
}
