namespace Tevo.Engine.Services;

/// <summary>Key-value store of integers, floats and strings that outlives the process.
/// Each key holds one value of one type; reading it as another type gives the default.
/// Setting changes memory only: <see cref="Save"/> makes it durable.</summary>
public interface IPreferenceStore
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

    /// <summary>Number of stored keys.</summary>
    int Count { get; }

    /// <summary>Adds every stored key to <paramref name="into"/> (ordinal order).</summary>
    void GetKeys(List<string> into);

    /// <summary>Writes the values durably. False (and an error in the log) when that failed; the values stay in memory.</summary>
    bool Save();
}
