namespace Deskrunner.Platform;

/// <summary>The two kinds of value the persistent store keeps.</summary>
public enum StoreValueKind
{
    Integer,
    Text,
}
