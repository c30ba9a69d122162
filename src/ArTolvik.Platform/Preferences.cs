/*
 * Forwards each call to the current engine's PreferenceStore; sets and deletes change memory only,
 * and Save writes them to disk.
 */
namespace ArTolvik.Platform;

/// <summary>The stored preferences of the running engine.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on every call, so no store is kept from an earlier engine; without an engine, even
    /// reads throw.
    /// </summary>
    private static PreferenceStore Store =>
        Engine.Current?.Preferences ?? throw new InvalidOperationException("no running engine");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
