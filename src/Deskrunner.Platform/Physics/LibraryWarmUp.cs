using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Grows the physics library's own pools and tables before play, so that contacts beginning and ending, bodies
/// touching and parting, cost no allocation in the middle of a level. The library keeps what it made for contacts
/// and islands once they end and makes more only when it runs short; a world is therefore put through a busy
/// moment of its own as it is made, and each new body is given room for the contacts it will meet.
/// </summary>
internal static class LibraryWarmUp
{
    /// <summary>Bodies the new world's busy moment has, piled in small heaps as wrecks and cars pile up.</summary>
    private const int Piles = 40;

    private const int PerPile = 5;

    /// <summary>Room each body gets for bodies touching it at once.</summary>
    private const int ContactsPerBody = 8;

    // The library keeps a body's contacts and neighbours in collections it grows from nothing; it has no way to
    // size them, so they are sized through its fields. Should a later version name them otherwise, nothing is
    // sized, and the allocation tests say so.
    private static readonly FieldInfo? Connections =
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private static readonly FieldInfo? Contacts =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private static readonly FieldInfo? Island =
        typeof(RigidBody).GetField("InternalIsland", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private static readonly FieldInfo? IslandBodies =
        Island?.FieldType.GetField("InternalBodies", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    /// <summary>Puts a new, empty world through piles of bodies touching, then takes them all out again.</summary>
    public static void Exercise(World world)
    {
        var bodies = new List<RigidBody>(Piles * PerPile);
        for (var p = 0; p < Piles; p++)
            for (var i = 0; i < PerPile; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(1));
                // Far below anything a scene builds, each pile on its own, its boxes overlapping.
                body.Position = new JVector(p * 10, -10_000 + i * 0.5f, 0);
                body.AffectedByGravity = false;
                Prepare(body);
                bodies.Add(body);
            }
        world.Step(1 / 50f, false);
        world.Step(1 / 50f, false);
        // Casts along the row, through every heap: the library grows what it walks its tree with the first time a
        // cast goes deep (a chase camera's, past the traffic), once for the process.
        var along = new JVector(1, 0, 0);
        world.DynamicTree.SweepCastSphere(0.35f, new JVector(-5, -10_000, 0), along, Piles * 10, null, null,
            out _, out _, out _, out _, out _);
        world.DynamicTree.RayCast(new JVector(-5, -10_000, 0), along, Piles * 10, null, null, out _, out _, out _);
        // Then the heaps break up: contacts end and islands split, as wrecks come apart.
        for (var i = 0; i < bodies.Count; i++) bodies[i].Position = new JVector(i * 10, -20_000, 0);
        world.Step(1 / 50f, false);
        world.Step(1 / 50f, false);
        foreach (var body in bodies) world.Remove(body);
    }

    /// <summary>Gives a new body room for the contacts and neighbours it will have.</summary>
    public static void Prepare(RigidBody body)
    {
        if (Connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < ContactsPerBody)
            connections.Capacity = ContactsPerBody;
        if (Contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactsPerBody);
        // Bodies that touch are one island; the islands go back to the library's pool and come out again for others.
        if (Island?.GetValue(body) is { } island && IslandBodies?.GetValue(island) is HashSet<RigidBody> members)
            members.EnsureCapacity(ContactsPerBody);
    }
}
