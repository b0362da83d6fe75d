namespace Rollway.Engine;

/// <summary>A persistent key/value store of integers, floats and strings; absent keys give the caller's default.</summary>
public interface IStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Hands the changes made since the last call to the disk as one whole (the frame loop calls it before drawing).</summary>
    void Commit() { }

    /// <summary>Waits, briefly, until what was handed over is written (the frame loop calls it before showing the frame).</summary>
    void AwaitWritten() { }
}

/// <summary>The store the game reads and writes: the running engine's, which its host sets (an in-memory one until then).</summary>
public static class Store
{
    public static IStore Backend { get => GameEngine.Running("Store").StoreBackend; set => GameEngine.Running("Store").StoreBackend = value; }

    public static int GetInt(string key, int defaultValue = 0) => Backend.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Backend.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Backend.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Backend.SetInt(key, value);
    public static void SetFloat(string key, float value) => Backend.SetFloat(key, value);
    public static void SetString(string key, string value) => Backend.SetString(key, value);
    public static bool HasKey(string key) => Backend.HasKey(key);
    public static void DeleteKey(string key) => Backend.DeleteKey(key);
    public static void DeleteAll() => Backend.DeleteAll();
    public static void Commit() => Backend.Commit();
    public static void AwaitWritten() => Backend.AwaitWritten();
}
