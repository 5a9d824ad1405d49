/*
 * Holds a phase's components sorted by type order and then creation sequence; Merge must run
 * before a pass, never during one, because only it changes the list being walked apart from Clear.
 */
namespace Tevo.Engine.Scene;

/// <summary>Components that take part in one phase, kept in execution order. Additions wait until the next pass.</summary>
internal sealed class PhaseList
{
    public readonly List<Component> items = new(256);
    readonly List<Component> pending = new(64);
    bool hasDead;

    static readonly Comparison<Component> order = static (a, b) =>
    {
        int c = a.typeInfo.order.CompareTo(b.typeInfo.order);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    public void Add(Component c) => pending.Add(c);

    public void MarkDead() => hasDead = true;

    public void Merge()
    {
        if (hasDead)
        {
            items.RemoveAll(static c => c.destroyed);
            pending.RemoveAll(static c => c.destroyed);
            hasDead = false;
        }
        if (pending.Count == 0) return;
        foreach (var c in pending)
        {
            // The search needs a sorted list. A miss returns the complement of the insertion
            // point: -3 means insert at index 2.
            int i = items.BinarySearch(c, Comparer<Component>.Create(order));
            items.Insert(i < 0 ? ~i : i, c);
        }
        pending.Clear();
    }

    public void Clear()
    {
        items.Clear();
        pending.Clear();
        hasDead = false;
    }
}
