using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Town;

/// <summary>A particle effect with a trigger volume whose particles are pressed down while something stands in it.</summary>
public sealed class ParticalsCollion : Component, IPooled, ITriggerStayHandler, ITriggerExitHandler
{
    public static readonly Vector3 PressedForce = new(0, -5, 0);
    public static readonly Vector3 FreeForce = new(0, -1, 0);

    void ITriggerStayHandler.OnTriggerStay(Collider other)
    {
        if (GetComponent<ParticleEffect>() is { } effect) effect.ConstantForce = PressedForce;
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        if (GetComponent<ParticleEffect>() is { } effect) effect.ConstantForce = FreeForce;
    }

    // Put back while something stood in it, it starts free again the next time.
    void IPooled.OnTakenFromPool()
    {
        if (GetComponent<ParticleEffect>() is { } effect) effect.ConstantForce = FreeForce;
    }

    void IPooled.OnReturnedToPool()
    {
    }
}
