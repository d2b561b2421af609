/*
 * Holds the registered animators and evaluates them in list order. Add and Remove keep each
 * animator's flag in step with the list. A removal during the pass only blanks its slot, which is
 * swept out afterwards.
 */
namespace Varnel.Platform.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after the components' updates and
/// sequences, so parameters set in this frame's updates take effect in this frame.
/// </summary>
public sealed class AnimatorSystem : RuntimeSystem
{
    private readonly List<Animator?> animators = new();
    private bool iterating;
    private bool holes;

    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (a.registered) return;
        a.registered = true;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (!a.registered) return;
        a.registered = false;
        int i = animators.IndexOf(a);
        if (i < 0) return;
        if (iterating)
        {
            // RemoveAt here would shift later slots down: dropping index 2 while i is 2 would skip
            // the old 3.
            animators[i] = null;
            holes = true;
        }
        else animators.RemoveAt(i);
    }

    protected internal override void Update(float dt)
    {
        float unscaled = Runtime.Time.UnscaledDeltaTime;
        iterating = true;
        try
        {
            // Animators added during the pass land at n or beyond and wait for the next update.
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                a.Evaluate(a.UseUnscaledTime ? unscaled : dt);
            }
        }
        finally
        {
            // Cleared even if Evaluate throws, so later removals outside a pass shrink the list
            // directly.
            iterating = false;
        }
        if (holes)
        {
            animators.RemoveAll(static a => a == null);
            holes = false;
        }
    }
}
