/*
 * Keeps routine records in an array laid out as a tree, with the next one to take at index 0. Push
 * adds at the end and lifts the record; both ways of removing fill the hole with the last record
 * and shift it until the order holds. Each shift also writes HeapSlot, which Remove relies on.
 * ResumeAt and Serial must not change while a record is inside.
 */
namespace MarketBrawl.Engine;

/// <summary>
/// A binary min-heap of routine records, ordered by resume time (then start order) or by start order
/// alone. Each record remembers its place (<see cref="Routine.HeapSlot"/>; a record is in at most
/// one heap), so taking out a stopped routine is O(log n).
/// </summary>
internal sealed class RoutineHeap
{
    private readonly bool byTime;
    private Routine[] items = new Routine[256];

    public RoutineHeap(bool byTime) => this.byTime = byTime;

    public int Count { get; private set; }

    /// <summary>
    /// Callers check Count first, as an empty heap has no record here.
    /// </summary>
    public Routine Peek() => items[0];

    public void Push(Routine routine)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        int at = Count++;
        items[at] = routine;
        routine.HeapSlot = at;
        Up(at);
    }

    public Routine Pop()
    {
        var top = items[0];
        RemoveAt(0);
        return top;
    }

    public void Remove(Routine routine)
    {
        int at = routine.HeapSlot;
        // HeapSlot may refer to another heap, so the identity check makes this a no-op for a
        // record that is not in this one.
        if (at >= 0 && at < Count && ReferenceEquals(items[at], routine))
        {
            RemoveAt(at);
        }
    }

    private void RemoveAt(int at)
    {
        items[at].HeapSlot = -1;
        int last = --Count;
        if (at != last)
        {
            items[at] = items[last];
            items[at].HeapSlot = at;
            items[last] = null!;
            // The moved record may come from another branch and belong higher. In serials 1, 10,
            // 2, 11, 12, 3, removing 11 puts 3 under 10, so Down leaves it and Up lifts it.
            Down(at);
            Up(at);
        }
        else
        {
            items[last] = null!;
        }
    }

    private bool Before(Routine a, Routine b)
    {
        // Equal times fall back to start order. NaN would break this comparison, so the runner
        // never pushes it.
        if (byTime && a.ResumeAt != b.ResumeAt)
        {
            return a.ResumeAt < b.ResumeAt;
        }

        return a.Serial < b.Serial;
    }

    private void Up(int at)
    {
        var item = items[at];
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            if (!Before(item, items[parent]))
            {
                break;
            }

            items[at] = items[parent];
            items[at].HeapSlot = at;
            at = parent;
        }

        items[at] = item;
        item.HeapSlot = at;
    }

    private void Down(int at)
    {
        var item = items[at];
        while (true)
        {
            int child = (2 * at) + 1;
            if (child >= Count)
            {
                break;
            }

            if (child + 1 < Count && Before(items[child + 1], items[child]))
            {
                child++;
            }

            if (!Before(items[child], item))
            {
                break;
            }

            items[at] = items[child];
            items[at].HeapSlot = at;
            at = child;
        }

        items[at] = item;
        item.HeapSlot = at;
    }
}
