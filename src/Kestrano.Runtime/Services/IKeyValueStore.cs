namespace Kestrano.Runtime;

/// <summary>The persisted store of integers and strings by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);

    /// <summary>Forgets the key; nothing happens when it is absent.</summary>
    void DeleteKey(string key);
}
