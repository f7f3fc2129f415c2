/*
 * Supplies the scene pieces and helper components that physics tests share. PhysicsBuild makes
 * boxes and students that carry a ContactRecorder, which tests fetch through Recorder() after
 * stepping to read what arrived. ConstantMover stands in for game code that moves a body through
 * its transform.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Tests.Platform;

/// <summary>Writes down the contact calls its object receives.</summary>
public sealed class ContactRecorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler
{
    /// <summary>
    /// Enter, exit and collision entries in order of arrival. Stays are only counted, as one per
    /// step would swamp the lists that tests compare.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public int Stays;

    /// <summary>
    /// Matches by prefix, so "enter:" counts all enters, while "enter:zone" also counts an object
    /// called "zone 2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Events.Add("enter:" + other.GameObject.Name);
    void ITriggerExitHandler.OnTriggerExit(Collider other) => Events.Add("exit:" + other.GameObject.Name);
    void ITriggerStayHandler.OnTriggerStay(Collider other) => Stays++;

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        Events.Add("collide:" + collision.GameObject.Name);
        Collisions.Add(collision);
    }
}

/// <summary>Moves its object at a constant velocity every frame (as game code moves a kinematic body).</summary>
public sealed class ConstantMover : Component
{
    public Vector3 Velocity;

    protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}

internal static class PhysicsBuild
{
    public static GameObject Box(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false,
        GameObject? parent = null)
    {
        var go = s.CreateObject(name, parent);
        // Set after the parent is given, and as a world position, so size and place don't depend
        // on where a caller hangs the box.
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    /// <summary>A kinematic capsule standing on <paramref name="feet"/> (radius 0.3, height 1.8).</summary>
    public static GameObject Student(Scene s, string name, Vector3 feet)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the height, which puts the capsule's lower end at the object's own position, the
        // feet.
        capsule.Center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>();
        go.AddComponent<ContactRecorder>();
        return go;
    }

    public static ContactRecorder Recorder(this GameObject go) => go.GetComponent<ContactRecorder>()!;
}
