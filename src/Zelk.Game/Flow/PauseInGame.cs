namespace Zelk.Game.Flow;

/// <summary>Freezes the game's time scale and gives it back as it was.</summary>
public sealed class PauseInGame : PersistentSingleton<PauseInGame>
{
    public bool isPaused;

    public float originTime;

    public bool IsPaused => isPaused;

    /// <summary>A second pause keeps the time scale stored by the first.</summary>
    public void Pause()
    {
        if (isPaused)
        {
            return;
        }

        isPaused = true;
        originTime = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public void Continuous()
    {
        if (!isPaused)
        {
            return;
        }

        Time.TimeScale = originTime;
        isPaused = false;
    }
}
