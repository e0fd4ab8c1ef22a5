using Zelk.Engine.Core;

namespace Zelk.Game.UI;

/// <summary>A list screen: rows are copies of a hidden template, made under <see cref="Content"/>.</summary>
public abstract class UIBase : Behaviour
{
    public Transform? Content;

    public Transform? ItemTemplate;
}
