namespace Quillon.Engine.Core;

/// <summary>
/// Local key-value storage. Keys are case-sensitive; a missing key reads 0 or ""; reading a key as a
/// type other than the one it was written with reads 0 or "".
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>
    /// Writes several texts as one: a crash or a killed process leaves every one of them written or none, so records
    /// that must agree (a prize and the count that says it was given) never reach storage apart.
    /// </summary>
    void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every write so far durable (called on pause and quit).</summary>
    void Save();
}
