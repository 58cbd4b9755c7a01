namespace Snowdrift.Platform.Serialization;

/// <summary>
/// The stored graph: a generic list of objects of one class, each with the single member
/// "_fields" holding a <see cref="NrbfFieldMap"/>, together with the list's counters.
/// </summary>
/// <remarks>The item list is kept, not copied: it must not change while it is being written.</remarks>
public sealed class NrbfFieldMapList
{
    /// <summary>The name of the one member of every item.</summary>
    public const string FieldsMemberName = "_fields";

    /// <summary>Creates the graph.</summary>
    /// <param name="itemClass">The class of the items.</param>
    /// <param name="items">The items, oldest first; none may be null.</param>
    /// <param name="version">The list's modification counter (one per add for a list filled by adds).</param>
    /// <param name="capacity">The length of the list's backing array, at least the number of items.</param>
    public NrbfFieldMapList(NrbfClassName itemClass, IReadOnlyList<NrbfFieldMap> items, int version, int capacity)
    {
        if (itemClass.TypeName is null)
        {
            throw new ArgumentException("The item class has no name.", nameof(itemClass));
        }
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, items.Count);
        ItemClass = itemClass;
        Items = items;
        Version = version;
        Capacity = capacity;
    }

    /// <summary>The class of the items.</summary>
    public NrbfClassName ItemClass { get; }

    /// <summary>The items, oldest first.</summary>
    public IReadOnlyList<NrbfFieldMap> Items { get; }

    /// <summary>The list's modification counter.</summary>
    public int Version { get; }

    /// <summary>The length of the list's backing array; slots past the items are stored as nulls.</summary>
    public int Capacity { get; }

    /// <summary>
    /// The graph of a list that started empty and received exactly these items by successive
    /// adds: version = number of items, capacity by the list's growth.
    /// </summary>
    public static NrbfFieldMapList FilledByAdds(NrbfClassName itemClass, IReadOnlyList<NrbfFieldMap> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return new NrbfFieldMapList(itemClass, items, items.Count, CollectionGrowth.ListCapacityAfterAdds(items.Count));
    }
}
