namespace Deskrunner.Platform.Pooling;

/// <summary>
/// A component of a pooled object that wants to hear when its object is taken out of the pool (to start afresh,
/// as a new object would) and when it is put back.
/// </summary>
public interface IPooled
{
    void OnTakenFromPool();

    void OnReturnedToPool();
}
