using Varnel.Shell;

namespace Varnel.Control;

/// <summary>
/// The part of the level the player may stand on: rectangles about this object (the shop's floor
/// and its back room; neighbours overlap where the player passes between them). The player is held
/// inside them every physics step and after every frame, whichever way it moved, so it never walks
/// out through the entrance or off the edge of the ground. Saved positions are checked against
/// them too (<see cref="Contains"/>).
/// </summary>
public sealed class LotBoundary : Component
{
    /// <summary>A rectangle on the ground: its centre (world X, Z offset from this object) and half its size.</summary>
    public readonly record struct Area(Vector2 Centre, Vector2 Half);

    public List<Area> areas = new();

    /// <summary>How far inside the edge the player's centre stays (about its radius).</summary>
    public float margin = 0.45f;

    private Transform? player;
    private Rigidbody? body;

    public bool Contains(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Z) && Clamp(p) == p;

    /// <summary>The point itself when it is on the lot, otherwise the nearest point that is.</summary>
    public Vector3 Clamp(Vector3 p)
    {
        var o = Transform.Position;
        // Not a place at all: back to the middle of the first area.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
        {
            var c0 = areas.Count > 0 ? areas[0].Centre : Vector2.Zero;
            return new Vector3(o.X + c0.X, float.IsFinite(p.Y) ? p.Y : o.Y, o.Z + c0.Y);
        }
        if (areas.Count == 0) return p;
        Vector3 best = p;
        float bestDistance = float.MaxValue;
        foreach (var a in areas)
        {
            float hx = MathF.Max(0f, a.Half.X - margin), hz = MathF.Max(0f, a.Half.Y - margin);
            float cx = o.X + a.Centre.X, cz = o.Z + a.Centre.Y;
            var q = new Vector3(Math.Clamp(p.X, cx - hx, cx + hx), p.Y, Math.Clamp(p.Z, cz - hz, cz + hz));
            if (q == p) return p;
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        return best;
    }

    protected override void FixedUpdate() => Hold();

    protected override void LateUpdate() => Hold();

    private void Hold()
    {
        if (player == null || !player.GameObject)
        {
            var go = GameObject.FindWithTag(Tags.Player);
            if (go == null) return;
            player = go.Transform;
            body = go.GetComponent<Rigidbody>();
        }
        var p = body != null ? body.Position : player.Position;
        var held = Clamp(p);
        if (held == p) return;
        if (body != null)
        {
            // Only the push outwards goes; sliding along the edge stays.
            var v = body.Velocity;
            if (held.X != p.X) v.X = 0f;
            if (held.Z != p.Z) v.Z = 0f;
            body.Velocity = v;
            body.Position = held;
        }
        else player.Position = held;
    }
}
