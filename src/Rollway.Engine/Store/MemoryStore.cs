namespace Rollway.Engine;

/// <summary>A store kept in memory only: for tests, and the fallback when no file can be written.</summary>
public class MemoryStore : IStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>The stored integer, held to the range of an int (a larger stored number reads as the largest int, not wrapped).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is double d ? (float)d : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    // The value is compared before it is boxed: a writer that sets the same number every frame allocates nothing.
    public void SetInt(string key, int value)
    {
        if (Stored(key) is long l && l == value) return;
        Put(key, (long)value);
    }

    public void SetFloat(string key, float value)
    {
        if (Stored(key) is double d && d.Equals((double)value)) return;
        Put(key, (double)value);
    }

    public void SetString(string key, string value) => Put(key, value ?? "");

    object? Stored(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.GetValueOrDefault(key);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Removed(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        Cleared();
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Same value as before: nothing to write (keeps per-frame writers cheap).
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Written(key, value);
    }

    protected virtual void Written(string key, object value) { }
    protected virtual void Removed(string key) { }
    protected virtual void Cleared() { }
}
