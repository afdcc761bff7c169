namespace Terminus.Platform.Rendering;

/// <summary>An unordered list with constant-time removal; items remember their slot.</summary>
internal sealed class RenderList<T>
    where T : class, IRenderListItem
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Bumped on every add or remove.</summary>
    public int Version { get; private set; }

    internal void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        item.ListIndex = items.Count;
        items.Add(item);
        Version++;
    }

    internal void Remove(T item)
    {
        int i = item.ListIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].ListIndex = i;
        }
        items.RemoveAt(last);
        item.ListIndex = -1;
        Version++;
    }
}

/// <summary>Something kept in a <see cref="RenderList{T}"/>.</summary>
internal interface IRenderListItem
{
    int ListIndex { get; set; }
}
