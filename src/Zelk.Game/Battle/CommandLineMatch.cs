using Zelk.Game.Flow;

namespace Zelk.Game.Battle;

/// <summary>A match asked for on the command line: which mode and level index to play.</summary>
/// <param name="Mode">Vs100 or Survival.</param>
/// <param name="Level">The level index to play (0 is the level shown as 1, or the first Survival stage); null plays the record's.</param>
/// <param name="QuitAtEnd">End the run once the match's end screen is up (a headless run with nothing else to do).</param>
public sealed record MatchRequest(GameMode Mode, int? Level, bool QuitAtEnd);

/// <summary>
/// Starting a match straight away, a development and test aid beside the menu: the gameplay scene
/// plays the requested match as soon as it starts, and a win does not move the record's level counter.
/// </summary>
public static class CommandLineMatch
{
    /// <summary>The match of this run, if one was asked for (kept by the run, like the mode).</summary>
    public static MatchRequest? Request
    {
        get => GameRun.Current.MatchRequest;
        set => GameRun.Current.MatchRequest = value;
    }

    /// <summary>
    /// Reads "vs100:N" (N the level number shown, from 1) or "survival" / "survival:N" (N the stage, from 1).
    /// Returns null and a message for anything else.
    /// </summary>
    public static (GameMode Mode, int? Level)? Parse(string text, out string? error)
    {
        error = null;
        string[] parts = text.Split(':');
        string mode = parts[0].Trim().ToLowerInvariant();
        if (parts.Length > 2 || mode is not ("vs100" or "survival"))
        {
            error = $"--match {text}: expected vs100:N or survival[:N]";
            return null;
        }

        if (parts.Length == 1)
        {
            if (mode == "vs100")
            {
                error = $"--match {text}: say which level, e.g. vs100:1";
                return null;
            }

            return (GameMode.Survival, null);
        }

        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int shown) || shown < 1 || shown > 10000)
        {
            error = $"--match {text}: the level must be a whole number from 1 to 10000";
            return null;
        }

        return (mode == "vs100" ? GameMode.Vs100 : GameMode.Survival, shown - 1);
    }
}
