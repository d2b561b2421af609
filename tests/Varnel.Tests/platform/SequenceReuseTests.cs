using System.Collections;
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform;

public sealed class SequenceReuseTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Steps(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Log.Add(name + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Sequences_without_a_handle_reuse_their_bookkeeping_and_a_handed_out_handle_is_never_reused()
    {
        using var host = HeadlessHost.With(_ => new GameObject("runner").AddComponent<Runner>());
        var runner = host.Find<Runner>();
        var held = runner.StartCoroutine(runner.Steps("held", 1));
        host.Step(3);
        Assert.True(held.IsDone);
        for (int i = 0; i < 5; i++)
        {
            runner.RunSequence(runner.Steps("run" + i, 2));
            host.Step(3);
        }
        Assert.Equal(["held0", "run00", "run01", "run10", "run11", "run20", "run21", "run30", "run31", "run40", "run41"], runner.Log);
        // The held handle still reads as done: only handles nobody got are taken again.
        Assert.True(held.IsDone);
        Assert.DoesNotContain(host.Runtime.Coroutines.Running, c => ReferenceEquals(c, held));

        // A handle-less sequence still stops with its owner.
        runner.RunSequence(runner.Steps("cut", 10));
        host.Step();
        EngineObject.Destroy(runner.GameObject);
        host.Step(3);
        // Its first step ran at the start, one frame before the destroy was asked and one more in the frame it was carried out.
        Assert.Equal(3, runner.Log.Count(l => l.StartsWith("cut", StringComparison.Ordinal)));
    }
}
