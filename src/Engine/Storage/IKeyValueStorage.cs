namespace Quillon.Engine.Storage;

/// <summary>
/// The player's local key-value store. Keys are case-sensitive; each value keeps the kind it was
/// written with, and reading it as another kind answers the default, as a missing key does.
/// </summary>
public interface IKeyValueStorage
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>The kind the key was written with, or none when the key is missing.</summary>
    StoredValueKind? KindOf(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every write so far durable; called on pause and quit.</summary>
    void Flush();

    IReadOnlyList<string> Keys { get; }
}
