using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>A heavy enemy that flattens the traffic cars it runs into, scoring nothing for anyone.</summary>
public sealed class MMTank : Component, ICollisionEnterHandler
{
    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.Tag != TrafficCar.Tag) return;
        Engine.Log.Write("hit by : ", other.Name);
        other.GetComponent<TrafficCar>()?.DestroyCar();
    }
}
