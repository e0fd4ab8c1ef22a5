namespace Zelk.Game.Progress;

/// <summary>One of the twelve pieces of the lucky wheel.</summary>
public sealed class LuckPiece
{
    /// <summary>Position on the wheel, 0 to 11.</summary>
    public int id;

    public ELuckyPiece eLuckyPiece;

    /// <summary>Label on the piece, shown as is (trailing blanks included).</summary>
    public string des = string.Empty;

    /// <summary>Amount for Gold, Diamond, Damage, HP and MoveSpeed pieces.</summary>
    public int value;

    /// <summary>Chest tier; only read for chest pieces.</summary>
    public EChest eChest;

    public bool IsEarn;

    public LuckPiece()
    {
    }

    public LuckPiece(int id, ELuckyPiece eLuckyPiece, string des, int value, EChest eChest, bool IsEarn)
    {
        this.id = id;
        this.eLuckyPiece = eLuckyPiece;
        this.des = des;
        this.value = value;
        this.eChest = eChest;
        this.IsEarn = IsEarn;
    }
}
