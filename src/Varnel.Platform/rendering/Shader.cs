namespace Varnel.Platform.Rendering;

/// <summary>
/// A named shading model; the host maps the name to its program. The built-ins are always known;
/// content may register more names (the host falls back to "Standard" for names it lacks).
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string UnlitName = "Unlit";
    public const string ToonName = "Toon";
    public const string ToonOutlineName = "Toon/Outline";
    public const string TransparentName = "Transparent";

    private static readonly Dictionary<string, Shader> known = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    static Shader() => ResetRegistry();

    private Shader(string name, bool lit)
    {
        Name = name;
        Lit = lit;
    }

    public string Name { get; }

    /// <summary>Whether the directional light and ambient shade it; unlit shows the colour as is.</summary>
    public bool Lit { get; }

    public static Shader Standard => Find(StandardName)!;

    public static Shader Unlit => Find(UnlitName)!;

    /// <summary>The shader with this name, or null when no such shader exists.</summary>
    public static Shader? Find(string name)
    {
        lock (gate) return known.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Adds a shader name (idempotent) and returns its handle.</summary>
    public static Shader Register(string name, bool lit = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (gate)
        {
            if (known.TryGetValue(name, out var s)) return s;
            s = new Shader(name, lit);
            known[name] = s;
            return s;
        }
    }

    [ResetOnNewSession]
    private static void ResetRegistry()
    {
        lock (gate)
        {
            // Built-in handles stay the same objects across sessions, so materials made earlier still match.
            var keep = new Dictionary<string, Shader>(StringComparer.Ordinal);
            foreach (var (n, lit) in new[] { (StandardName, true), (UnlitName, false), (ToonName, true), (ToonOutlineName, true), (TransparentName, false) })
            {
                keep[n] = known.TryGetValue(n, out var s) ? s : new Shader(n, lit);
            }
            known.Clear();
            foreach (var (n, s) in keep) known[n] = s;
        }
    }

    public override string ToString() => Name;
}
