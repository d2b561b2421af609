namespace Varnel.Tests.Platform.Physics;

public sealed class FrozenAxisTests
{
    /// <summary>
    /// The shipped player: a capsule lifted clear of the floor, height frozen, turned to face its
    /// stick and given its velocity every step. Walking into a shelf's low base used to lift it onto
    /// the base a little each step and keep it up there.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.4f, false)]
    [InlineData(0.94f, true)]
    public void A_frozen_height_body_pushed_into_a_low_counter_stays_on_the_floor_and_is_stopped(float counterHeight, bool turnEveryStep)
    {
        Rigidbody body = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            PhysicsScene.Box("Counter", new Vector3(3f, counterHeight * 0.5f, 0f), new Vector3(1.5f, counterHeight, 3f));
            var go = new GameObject("Player");
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Radius = 0.4f;
            capsule.Height = 1.7f;
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            go.AddComponent<Walker>().Turn = turnEveryStep;
        });
        host.RunFor(3f);
        var p = body.Transform.Position;
        Assert.Equal(0f, p.Y, 4);
        Assert.True(p.X < 3f - 0.75f, $"climbed onto or through the counter: {p}");
    }

    /// <summary>
    /// The runner's body: height frozen, driven by velocity into a static ball. The contact pushes
    /// it up a little every step and the hold puts it back; the contact must still be reported.
    /// </summary>
    [Theory]
    [InlineData(0.85f)]
    [InlineData(0.3f)]
    [InlineData(1.6f)]
    public void A_frozen_height_body_running_into_a_ball_gets_collision_enter_once_then_stay(float ballHeight)
    {
        ContactLog log = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            var spike = new GameObject("Spike");
            spike.Transform.Position = new Vector3(2f, ballHeight, 0f);
            spike.AddComponent<SphereCollider>().Radius = 0.7f;
            var go = new GameObject("Runner");
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Radius = 0.4f;
            capsule.Height = 1.7f;
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            go.AddComponent<Walker>();
            log = go.AddComponent<ContactLog>();
        });
        host.RunFor(1f);
        Assert.Single(log.StepsOf("CollisionEnter"));
        Assert.True(log.StepsOf("CollisionStay").Count > 10, string.Join(", ", log.Lines.Take(5)));
        Assert.Equal(0f, log.Transform.Position.Y, 4);
    }

    private sealed class Walker : Component
    {
        public bool Turn;

        protected override void FixedUpdate()
        {
            if (Turn) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.Euler(0f, 90f, 0f), 0.5f);
            GetComponent<Rigidbody>()!.Velocity = new Vector3(7.5f, 0f, 0f);
        }
    }
}
