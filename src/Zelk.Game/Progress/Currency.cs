namespace Zelk.Game.Progress;

/// <summary>Balance arithmetic shared by Gold and Diamond.</summary>
public static class Currency
{
    /// <summary>
    /// The balance after a change: never below 0, and never wrapped past the largest balance a
    /// save can hold (a rich player adding more must not end up with nothing).
    /// </summary>
    public static int Add(int balance, int change) => (int)Math.Clamp((long)balance + change, 0L, int.MaxValue);
}
