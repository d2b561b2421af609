using System.Globalization;

namespace Varnel.Presentation;

/// <summary>
/// Achievements earned whose banner has not been on screen yet, kept in the store apart from the
/// earned flags: the flag is never taken back, and the banner still comes at the next start when
/// the game quits or the level changes before it showed.
/// </summary>
public static class UnseenAchievements
{
    public const string Key = "unseenAchievements";

    // One achievement per line: title, subtitle and number, tab-separated.
    private const char Field = '\t';
    private const char Line = '\n';

    public readonly record struct Entry(string Header, string Subtext, int Id)
    {
        /// <summary>The earned flag's key.</summary>
        public string Key => Header + Subtext + Id.ToString(CultureInfo.InvariantCulture);
    }

    public static List<Entry> Read()
    {
        var list = new List<Entry>();
        string text = PrefsStore.GetString(Key, "");
        if (text.Length == 0) return list;
        foreach (var line in text.Split(Line, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split(Field);
            // A damaged line is dropped; its achievement stays earned, only its banner is lost.
            if (f.Length != 3 || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            var e = new Entry(f[0], f[1], id);
            if (!list.Contains(e)) list.Add(e);
        }
        return list;
    }

    public static void Write(List<Entry> entries)
    {
        if (entries.Count == 0)
        {
            PrefsStore.DeleteKey(Key);
            return;
        }
        PrefsStore.SetString(Key, string.Join(Line, entries.Select(e => Clean(e.Header) + Field + Clean(e.Subtext) + Field + e.Id.ToString(CultureInfo.InvariantCulture))));
    }

    private static string Clean(string s) => s.Replace(Field, ' ').Replace(Line, ' ');
}
