namespace Blockhold.Engine.Core;

/// <summary>
/// A list that only grows at its end, kept in pages of a fixed size: adding never copies what is there, and no
/// page is ever large enough to land among the collector's large objects, whose allotment, once spent, costs a
/// full collection. For records that grow for as long as the game runs. Not safe across threads.
/// </summary>
internal sealed class PagedList<T>
    where T : struct
{
    private readonly List<T[]> pages = new();
    private readonly int pageShift;
    private readonly int pageMask;

    /// <param name="pageLength">Items per page, rounded down to a power of two; keep a page under 85,000 bytes.</param>
    public PagedList(int pageLength = 2048)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageLength, 1);
        pageShift = System.Numerics.BitOperations.Log2((uint)pageLength);
        pageMask = (1 << pageShift) - 1;
    }

    public int Count { get; private set; }

    public ref readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref pages[index >> pageShift][index & pageMask];
        }
    }

    public void Add(in T item)
    {
        int slot = Count & pageMask;
        if (slot == 0 && Count >> pageShift == pages.Count) pages.Add(new T[pageMask + 1]);
        pages[Count >> pageShift][slot] = item;
        Count++;
    }
}
