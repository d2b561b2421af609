/*
 * Calls parameterless methods of components by name once scaled time reaches their due time.
 * Schedule resolves the name through a shared cache and adds an entry; Tick runs the due entries,
 * and Cancel and IsScheduled mark or read them. Cancelling sets a flag, and Tick removes flagged
 * entries after its loop, so a called method can cancel or schedule without shifting the indices
 * being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Varnel.Platform.Core;

/// <summary>Delayed calls of a component's own operation by name, in scaled time.</summary>
public sealed class InvokeScheduler
{
    private struct Entry
    {
        public Component Target;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Methods = new();
    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();

    internal InvokeScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Schedule(Component target, string name, float delay, float repeat)
    {
        var call = Methods.GetOrAdd((target.GetType(), name), static key => Bind(key.Item1, key.Item2));
        if (call == null)
        {
            DevLog.Error($"Trying to invoke method {target.GetType().Name}.{name} which does not exist");
            return;
        }
        entries.Add(new Entry { Target = target, Name = name, Call = call, Due = runtime.Time.TimeAsDouble + Math.Max(0f, delay), Repeat = repeat });
    }

    private static Action<Component>? Bind(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly with the climb finds private methods of base classes too; the most
            // derived match wins, and overloads with parameters are ignored.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return c => m.Invoke(c, null);
        }
        return null;
    }

    internal void Cancel(Component target, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Target, target) && (name == null || e.Name == name))
            {
                e.Cancelled = true;
                // Entry is a struct, so e is a copy and must be written back.
                entries[i] = e;
            }
        }
    }

    internal bool IsScheduled(Component target, string name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Name == name) return true;
        }
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0) return;
        double now = runtime.Time.TimeAsDouble;
        // Entries added by a call wait for the next Tick, even with zero delay.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                entries[i] = e;
                continue;
            }
            // Counted from the due time, not from now, with one call per Tick: due 1.0, repeat 0.5
            // and now 2.2 give 1.5, and later Ticks catch up.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            // Stored before the call; storing afterwards would overwrite a Cancel made by the
            // called method.
            entries[i] = e;
            // A one-shot call runs on an inactive target too, while a repeating one skips its turn
            // with Due already moved on.
            if (e.Target.IsActiveAndEnabled || e.Repeat <= 0f)
            {
                var probe = runtime.AllocationProbe;
                long at = probe?.Enter() ?? 0;
                try
                {
                    e.Call(e.Target);
                }
                catch (TargetInvocationException ex) when (!runtime.RethrowExceptions)
                {
                    DevLog.Exception(ex.InnerException ?? ex, e.Target);
                }
                finally
                {
                    probe?.Exit(at, e.Target.GetType(), e.Name);
                }
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    internal void Clear() => entries.Clear();
}
