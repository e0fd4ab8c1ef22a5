namespace Zelk.Engine.Core;

/// <summary>Something that sits in a <see cref="SwapList{T}"/> and remembers where, so leaving costs nothing.</summary>
internal interface ISwapListMember
{
    int ListIndex { get; set; }
}

/// <summary>An unordered list with constant-time add and remove, for components that come and go by the hundred.</summary>
internal sealed class SwapList<T> where T : class, ISwapListMember
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.ListIndex >= 0)
        {
            return;
        }

        item.ListIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int index = item.ListIndex;
        if (index < 0 || index >= items.Count || items[index] != item)
        {
            return;
        }

        T last = items[^1];
        items[index] = last;
        last.ListIndex = index;
        items.RemoveAt(items.Count - 1);
        item.ListIndex = -1;
    }
}
