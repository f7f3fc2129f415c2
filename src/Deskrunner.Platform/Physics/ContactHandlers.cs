using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Which contact hooks each component type handles, learnt once per type: the contact calls then look a component
/// up in a table (by <see cref="Component.TypeSlot"/>) instead of checking its type at every contact, which is
/// slower and, made against a type parameter, goes through the runtime's shared cast cache, whose growth allocates.
/// </summary>
internal static class ContactHandlers
{
    [Flags]
    public enum Kind : byte
    {
        // Set for every type looked at, so that a type that handles nothing is known too.
        Learnt = 1,
        TriggerEnter = 2,
        TriggerStay = 4,
        TriggerExit = 8,
        CollisionEnter = 16,
    }

    private static Kind[] _byTypeSlot = new Kind[256];

    /// <summary>The hooks <paramref name="component"/>'s type handles.</summary>
    public static Kind Of(Component component)
    {
        var table = _byTypeSlot;
        var slot = component.TypeSlot;
        if ((uint)slot < (uint)table.Length && table[slot] != 0) return table[slot];
        return Learn(component, slot);
    }

    // Scenes on other threads (tests) may learn at the same time: each learns the same answer, and one lost to a
    // table grown meanwhile is only learnt again.
    private static Kind Learn(Component component, int slot)
    {
        var kind = Kind.Learnt;
        if (component is ITriggerEnterHandler) kind |= Kind.TriggerEnter;
        if (component is ITriggerStayHandler) kind |= Kind.TriggerStay;
        if (component is ITriggerExitHandler) kind |= Kind.TriggerExit;
        if (component is ICollisionEnterHandler) kind |= Kind.CollisionEnter;
        var table = _byTypeSlot;
        if (slot >= table.Length)
        {
            Array.Resize(ref table, Math.Max(slot + 1, table.Length * 2));
            _byTypeSlot = table;
        }
        table[slot] = kind;
        return kind;
    }
}
