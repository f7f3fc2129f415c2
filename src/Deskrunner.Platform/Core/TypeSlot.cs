namespace Deskrunner.Platform.Core;

/// <summary>The slot of <typeparamref name="T"/>, looked up once per type rather than on every use.</summary>
internal static class TypeSlot<T>
{
    public static readonly int Index = TypeSlots.Of(typeof(T));
}
