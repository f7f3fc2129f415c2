namespace Deskrunner.Platform.Core;

/// <summary>Gives every type a small number of its own, once, so that registries can keep things by type in an array.</summary>
internal static class TypeSlots
{
    private static readonly Dictionary<Type, int> Slots = new();

    public static int Of(Type type)
    {
        lock (Slots)
        {
            if (Slots.TryGetValue(type, out var slot)) return slot;
            slot = Slots.Count;
            Slots.Add(type, slot);
            return slot;
        }
    }
}
