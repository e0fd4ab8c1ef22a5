namespace Zelk.Engine.UI;

/// <summary>A typeface by role; the desktop maps it to a TTF found on the system.</summary>
public sealed class UiFont
{
    public static readonly UiFont Regular = new("Regular", false);

    public static readonly UiFont Bold = new("Bold", true);

    public UiFont(string name, bool bold)
    {
        Name = name;
        IsBold = bold;
    }

    public string Name { get; }

    public bool IsBold { get; }

    public override string ToString() => Name;
}
