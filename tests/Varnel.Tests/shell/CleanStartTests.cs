/*
 * Runs the shipped game through start, walking, restart and close, and fails if DevLog reports a
 * line of any level but Info.
 */
using Varnel.Content;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

public sealed class CleanStartTests
{
    [Fact]
    public void The_shipped_game_starts_walks_relaunches_and_closes_without_an_error_line()
    {
        var errors = new List<string>();
        DevLog.Sink = l => { if (l.Level != LogLevel.Info) errors.Add(l.Text); };
        try
        {
            using var host = Shipped.Start(rethrow: false, steps: 0);
            host.Step(10);
            host.HoldKey(Key.W, 1f);
            host.HoldKey(Key.D, 1f);
            host.Restart();
            host.Step(10);
            host.Runtime.Close();
        }
        finally
        {
            // The sink is static and would go on collecting from later tests.
            DevLog.Sink = null;
        }
        Assert.Empty(errors);
    }
}
