using System.Globalization;
using System.Text;

namespace Varnel.Tests.Platform.Physics;

public sealed class ReplayTests
{
    /// <summary>
    /// A heap of balls dropped on the floor, after <paramref name="aside"/> boxes far away that no ball
    /// ever touches; returns every ball's pose after two seconds.
    /// </summary>
    private static string Heap(int aside)
    {
        var balls = new List<Rigidbody>();
        using var host = PhysicsScene.Host(_ =>
        {
            for (int i = 0; i < aside; i++) PhysicsScene.Box("Aside " + i, new Vector3(500f + i * 3f, 0f, 500f), Vector3.One);
            PhysicsScene.Floor();
            for (int i = 0; i < 24; i++)
            {
                var at = new Vector3(i % 3 * 0.7f - 0.7f, 0.6f + i / 9 * 0.9f, i / 3 % 3 * 0.7f - 0.7f);
                balls.Add(PhysicsScene.Ball("Ball " + i, at + new Vector3(0.05f * (i % 2), 0f, 0.03f * (i % 3)), 0.4f));
            }
        });
        host.Step(100);
        var sb = new StringBuilder();
        foreach (var b in balls) sb.Append(b.Name).Append(' ').AppendLine(b.Transform.Position.ToString("R", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    // The broad phase files pairs under a hash whose seed every process picks anew; shifting the
    // ids stands in for another process. Contacts must be solved in an order that does not follow it.
    [Fact]
    public void A_heap_settles_bit_for_bit_the_same_whatever_was_built_before_it()
    {
        string plain = Heap(0);
        Assert.Equal(plain, Heap(0));
        Assert.Equal(plain, Heap(7));
        Assert.Equal(plain, Heap(30));
    }
}
