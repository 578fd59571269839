using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

/// <summary>The settings store for tests: a dictionary, with the flushed state kept apart so tests can "crash".</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();
    private Dictionary<string, int> flushed = new();

    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) => values[key] = value;
    public void DeleteAll() => values.Clear();

    public void Flush()
    {
        flushed = new Dictionary<string, int>(values);
        FlushCount++;
    }

    /// <summary>What would be found after a crash right now.</summary>
    public IReadOnlyDictionary<string, int> Durable => flushed;

    public IReadOnlyDictionary<string, int> Current => values;
}
