using System.Globalization;
using System.Text.Json;

namespace Varnel.Platform.Save;

/// <summary>
/// Writes a snapshot as the save file's JSON (keys sorted, one object per kind) into a buffer it
/// keeps, so the writer thread saving twice a second allocates nothing. Not thread-safe: one writer owns it.
/// </summary>
internal sealed class SaveJson
{
    private static readonly PrefKind[] Kinds = [PrefKind.Int, PrefKind.Float, PrefKind.String];
    private readonly MemoryStream buffer = new();
    private readonly Utf8JsonWriter json;
    private KeyValuePair<string, PrefValue>[] sorted = [];

    public SaveJson()
    {
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
    }

    /// <summary>The file's bytes, valid until the next call.</summary>
    public ReadOnlyMemory<byte> Write(Dictionary<string, PrefValue> values)
    {
        buffer.SetLength(0);
        json.Reset(buffer);
        if (sorted.Length < values.Count) sorted = new KeyValuePair<string, PrefValue>[Math.Max(values.Count, sorted.Length * 2)];
        int n = 0;
        foreach (var p in values) sorted[n++] = p;
        var keys = sorted.AsSpan(0, n);
        keys.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        json.WriteStartObject();
        json.WriteNumber("version", 1);
        foreach (var kind in Kinds)
        {
            json.WriteStartObject(kind switch { PrefKind.Int => "ints", PrefKind.Float => "floats", _ => "strings" });
            foreach (var (key, v) in keys)
            {
                if (v.Kind != kind) continue;
                switch (kind)
                {
                    case PrefKind.Int: json.WriteNumber(key, v.Int); break;
                    case PrefKind.Float:
                        if (float.IsFinite(v.Float)) json.WriteNumber(key, v.Float);
                        else json.WriteString(key, v.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default: json.WriteString(key, v.Text); break;
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        // The strings stay the store's; the buffer should not keep old ones alive.
        keys.Clear();
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }
}
