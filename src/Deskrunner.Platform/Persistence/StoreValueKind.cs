namespace Deskrunner.Platform.Persistence;

/// <summary>The two kinds of value the persistent store keeps.</summary>
public enum StoreValueKind
{
    Integer,
    Text,
}
