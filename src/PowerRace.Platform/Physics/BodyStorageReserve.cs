using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Gives each new Jitter body room for its contacts and shapes up front. Jitter makes a body's contact set, its list
/// of touching bodies and its shape list empty and grows them at the body's first contacts, which would allocate in the middle of a race
/// for every obstacle first met; making the body, at a scene build, is where allocating belongs. Only capacity
/// changes: both collections keep their items in the order they were added however much room they have, so nothing
/// simulated differs. Should this Jitter build lack the members reached, nothing is reserved.
/// </summary>
internal static class BodyStorageReserve
{
    /// <summary>Contacts a moving body gets room for; a body touching more grows its set as before.</summary>
    public const int MovingContacts = 8;

    /// <summary>Contacts a static body gets room for: floors and walls meet many bodies at once.</summary>
    public const int StaticContacts = 16;

    /// <summary>Shapes a body gets room for, as many as Jitter's own first growth makes.</summary>
    public const int Shapes = 4;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? ContactsField = Field<HashSet<Arbiter>>("InternalContacts");
    private static readonly FieldInfo? ConnectionsField = Field<List<RigidBody>>("InternalConnections");
    private static readonly FieldInfo? ShapesField = Field<List<RigidBodyShape>>("InternalShapes");

    /// <summary>Whether this Jitter build offers what the reserve needs.</summary>
    public static bool Available => ContactsField is not null && ConnectionsField is not null && ShapesField is not null;

    /// <summary>Room for the contacts a new body of this kind usually has.</summary>
    public static void Reserve(RigidBody body, bool isStatic)
    {
        if (!Available)
        {
            return;
        }

        var contacts = isStatic ? StaticContacts : MovingContacts;
        ((HashSet<Arbiter>)ContactsField!.GetValue(body)!).EnsureCapacity(contacts);
        var connections = (List<RigidBody>)ConnectionsField!.GetValue(body)!;
        if (connections.Capacity < MovingContacts)
        {
            connections.Capacity = MovingContacts;
        }

        // Room for a few shapes: a parked body gets its first ones only when it is first switched on.
        var shapes = (List<RigidBodyShape>)ShapesField!.GetValue(body)!;
        if (shapes.Capacity < Shapes)
        {
            shapes.Capacity = Shapes;
        }
    }

    private static FieldInfo? Field<T>(string name)
    {
        var field = typeof(RigidBody).GetField(name, Members);
        return field is not null && field.FieldType == typeof(T) ? field : null;
    }
}
