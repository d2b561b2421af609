using System.Reflection;

namespace Varnel.Platform.Resources;

/// <summary>
/// Text resources embedded in any loaded assembly built on this runtime (the game's files under
/// src/Varnel/resources), found by a path such as "Resources/GamerTags": case does not matter and
/// the extension may be left out.
/// </summary>
public static class TextResources
{
    private static readonly string[] Extensions = { "", ".json", ".txt" };

    public static string? Load(string path)
    {
        string stem = "Varnel." + path.Replace('\\', '/').Trim('/').Replace('/', '.');
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var names = asm.GetManifestResourceNames();
            foreach (var ext in Extensions)
            {
                string wanted = stem + ext;
                foreach (var n in names)
                {
                    if (string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase)) return Read(asm, n);
                }
            }
        }
        return null;
    }

    private static string Read(Assembly asm, string name)
    {
        using var s = asm.GetManifestResourceStream(name)!;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
