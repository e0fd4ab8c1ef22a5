namespace Zelk.Game.Progress;

/// <summary>One day of the seven-day reward calendar.</summary>
public sealed class DailyReward
{
    /// <summary>1 to 7.</summary>
    public int day;

    /// <summary>Gold paid on that day.</summary>
    public int coin;

    /// <summary>Claimed in the current cycle.</summary>
    public bool IsReward;

    public DailyReward()
    {
    }

    public DailyReward(int day, int coin, bool isReward)
    {
        this.day = day;
        this.coin = coin;
        IsReward = isReward;
    }
}
