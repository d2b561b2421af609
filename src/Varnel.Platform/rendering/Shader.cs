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

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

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
        lock (Gate) return Known.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Adds a shader name (idempotent) and returns its handle.</summary>
    public static Shader Register(string name, bool lit = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            if (Known.TryGetValue(name, out var s)) return s;
            s = new Shader(name, lit);
            Known[name] = s;
            return s;
        }
    }

    [ResetOnNewSession]
    private static void ResetRegistry()
    {
        lock (Gate)
        {
            // Built-in handles stay the same objects across sessions, so materials made earlier still match.
            var keep = new Dictionary<string, Shader>(StringComparer.Ordinal);
            foreach (var (n, lit) in new[] { (StandardName, true), (UnlitName, false), (ToonName, true), (ToonOutlineName, true), (TransparentName, false) })
            {
                keep[n] = Known.TryGetValue(n, out var s) ? s : new Shader(n, lit);
            }
            Known.Clear();
            foreach (var (n, s) in keep) Known[n] = s;
        }
    }

    public override string ToString() => Name;
}
