namespace Varnel.Platform.Save;

/// <summary>The persistent key–value store of int, float and string values, as game code calls it.</summary>
public static class PrefsStore
{
    private static PrefsData Data => Runtime.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Data.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Data.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Data.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Data.SetInt(key, value);

    public static void SetFloat(string key, float value) => Data.SetFloat(key, value);

    public static void SetString(string key, string value) => Data.SetString(key, value);

    public static bool HasKey(string key) => Data.HasKey(key);

    public static void DeleteKey(string key) => Data.DeleteKey(key);

    public static void DeleteAll() => Data.DeleteAll();

    /// <summary>Flushes to disk at the end of this frame (cheap when nothing changed).</summary>
    public static void Save() => Data.Save();

    /// <summary>Every saver writes at the end of this frame and the whole state goes to disk (see <see cref="ISavesState"/>).</summary>
    public static void RequestCheckpoint() => Data.RequestCheckpoint();
}
