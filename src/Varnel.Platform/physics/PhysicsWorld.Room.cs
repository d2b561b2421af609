using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Varnel.Platform.Physics;

// Room made ahead in the engine's own books, which it makes empty and grows at the first touches:
// a customer bumping into another for the first time in a queue would allocate in play. Left as
// they are if this engine version keeps them otherwise.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts and touching bodies a moving body has room for from its creation.</summary>
    public const int ContactRoom = 8;

    /// <summary>Pairs in contact each of the engine's shards of its pair table has room for from the start.</summary>
    public const int PairRoom = 16;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", Private);

    private static RigidBody WithRoom(RigidBody body)
    {
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactRoom);
        if (ConnectionsField?.GetValue(body) is List<RigidBody> { Capacity: < ContactRoom } connections) connections.Capacity = ContactRoom;
        return body;
    }

    // Each shard gets its first pair long after the start (pairs of moving bodies are rare in the shop).
    private static void MakePairRoom(World world)
    {
        var sharded = typeof(World).GetField("arbiters", Private)?.GetValue(world);
        if (sharded?.GetType().GetField("dictionaries", Private)?.GetValue(sharded) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard.EnsureCapacity(PairRoom);
    }
}
