using System.Collections.Concurrent;
using System.Reflection;

namespace Varnel.Platform.Core;

/// <summary>Delayed calls of a component's own operation by name, in scaled time.</summary>
public sealed class InvokeScheduler
{
    private struct Entry
    {
        public Component target;
        public string name;
        public Action<Component> call;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> methods = new();
    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();

    internal InvokeScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Schedule(Component target, string name, float delay, float repeat)
    {
        var call = methods.GetOrAdd((target.GetType(), name), static key => Bind(key.Item1, key.Item2));
        if (call == null)
        {
            DevLog.Error($"Trying to invoke method {target.GetType().Name}.{name} which does not exist");
            return;
        }
        entries.Add(new Entry { target = target, name = name, call = call, due = runtime.Time.TimeAsDouble + Math.Max(0f, delay), repeat = repeat });
    }

    private static Action<Component>? Bind(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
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
            if (ReferenceEquals(e.target, target) && (name == null || e.name == name))
            {
                e.cancelled = true;
                entries[i] = e;
            }
        }
    }

    internal bool IsScheduled(Component target, string name)
    {
        foreach (var e in entries)
        {
            if (!e.cancelled && ReferenceEquals(e.target, target) && e.name == name) return true;
        }
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0) return;
        double now = runtime.Time.TimeAsDouble;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.due > now) continue;
            if (e.target.IsDestroyed)
            {
                e.cancelled = true;
                entries[i] = e;
                continue;
            }
            if (e.repeat > 0f) e.due += e.repeat;
            else e.cancelled = true;
            entries[i] = e;
            if (e.target.IsActiveAndEnabled || e.repeat <= 0f)
            {
                try
                {
                    e.call(e.target);
                }
                catch (TargetInvocationException ex) when (!runtime.RethrowExceptions)
                {
                    DevLog.Exception(ex.InnerException ?? ex, e.target);
                }
            }
        }
        entries.RemoveAll(static e => e.cancelled);
    }

    internal void Clear() => entries.Clear();
}
