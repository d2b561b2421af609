/*
 * Builds a synthetic scene, steps it 120 frames unmeasured so that the sequences are under way,
 * then hands it to Stats for the measured frames. The nested components supply the load: Mover per
 * frame, Stepper per fixed step and Sequencer as an endless coroutine. Build hands them out by a
 * running child index, so one child can carry several.
 */
using System.Collections;

namespace Varnel.Bench;

/// <summary>
/// The bare frame loop: 2,000 objects in a hierarchy, 1,000 per-frame components that read
/// their transform and look up a sibling, 200 running sequences waiting in scaled time, and a
/// fixed-step component on every tenth object. Reports ms and managed bytes per frame.
/// </summary>
public sealed class RuntimeBench : IBenchmark
{
    public string Name => "runtime";

    public string Description => "runtime: 2000 objects, 1000 per-frame components, 200 sequences";

    public void Run(IReadOnlyList<string> args)
    {
        int frames = args.Count > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        using var host = HeadlessHost.With(Build, seed: 5);
        host.Step(120);
        Stats.Report(Stats.MeasureFrames(host, frames));
        Console.WriteLine($"running sequences: {host.Runtime.Coroutines.Count}");
    }

    private static void Build(Scene scene)
    {
        for (int r = 0; r < 100; r++)
        {
            var root = new GameObject("Root " + r);
            for (int c = 0; c < 19; c++)
            {
                var child = root.CreateChild("Child " + c);
                child.Transform.LocalPosition = new Vector3(c, 0f, r);
                // Runs from 0 to 1899 over the 19 children of each root: root 2, child 3 gives 41.
                // Roots carry no component, so 190 children get a Stepper, and 100 of those are
                // Movers too.
                int index = r * 19 + c;
                if (index < 1000) child.AddComponent<Mover>();
                if (index % 10 == 0) child.AddComponent<Stepper>();
                if (index < 200) child.AddComponent<Sequencer>();
            }
        }
    }

    private sealed class Mover : Component
    {
        private Stepper? sibling;
        private float phase;

        protected override void Update()
        {
            phase += Time.DeltaTime;
            var t = Transform;
            t.LocalPosition += new Vector3(0f, MathF.Sin(phase) * 0.001f, 0f);
            t.Rotate(new Vector3(0f, 30f * Time.DeltaTime, 0f));
            // Only a found sibling is kept: the 900 Movers without a Stepper get null and search
            // again every frame, so the lookup stays part of the measured cost.
            sibling ??= GetComponent<Stepper>();
        }
    }

    private sealed class Stepper : Component
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private sealed class Sequencer : Component
    {
        /// <summary>
        /// Reused on every round, so the loop creates no new wait object while frames are measured.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.25f);

        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
    }
}
