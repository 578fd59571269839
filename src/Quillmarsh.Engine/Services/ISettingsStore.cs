namespace Quillmarsh.Engine.Services;

/// <summary>A persistent store of named integers. Writes become durable at <see cref="Flush"/>.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void DeleteAll();
    /// <summary>Makes every write so far survive a crash or power loss before returning.</summary>
    void Flush();
}
