using Quillmarsh.Engine.Services;

namespace Quillmarsh.Game;

/// <summary>
/// The progress flags and their copy in the settings store: "Flags_" + name holding 1 for every flag set.
/// Every set is flushed before it returns, so closing the game at any moment loses nothing already set.
/// </summary>
public sealed class FlagStore
{
    public const string KeyPrefix = "Flags_";

    private readonly ISettingsStore store;
    private readonly ILog log;

    public FlagStore(ISettingsStore store, ILog log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>Declared flags in declaration order (a dictionary enumerates in insertion order while nothing is removed).</summary>
    public readonly Dictionary<string, bool> flags = new();

    /// <summary>Declares a flag as false. A second declaration is a content error.</summary>
    public void AddFlag(string name)
    {
        if (!flags.TryAdd(name, false))
            throw new ArgumentException($"flag \"{name}\" is declared twice");
    }

    public bool GetFlag(string name) =>
        flags.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"flag \"{name}\" is read but was never declared");

    public void SetFlag(string name)
    {
        if (!flags.ContainsKey(name)) log.Error("Unkown Key: " + name);
        flags[name] = true;
        store.SetInt(KeyPrefix + name, 1);
        store.Flush();
    }

    /// <summary>Each declared flag becomes exactly what the store says: true only for a stored 1.</summary>
    public void LoadFlag()
    {
        foreach (var name in flags.Keys.ToArray())
            flags[name] = store.GetInt(KeyPrefix + name, 0) == 1;
    }

    /// <summary>Empties the whole settings store, durably. The flags in memory stay as they are.</summary>
    public void DeleteFlag()
    {
        store.DeleteAll();
        store.Flush();
    }

    /// <summary>A saved game exists: its first view has been shown.</summary>
    public bool Played() => Played(store);

    public static bool Played(ISettingsStore store) => store.GetInt(KeyPrefix + "First", 0) == 1;

    /// <summary>
    /// What is wrong with a whole store as read from disk, beyond its format, or null. The saved-game marker is only
    /// ever 1: a store holding anything else under it was not written by this game, and keeping its other keys
    /// would let an old game's flags come back into a new one. The disk store sets such a store aside whole.
    /// </summary>
    public static string? Fault(IReadOnlyDictionary<string, int> values) =>
        values.TryGetValue(KeyPrefix + "First", out var first) && first != 1
            ? $"{KeyPrefix}First holds {first}, where a saved game holds 1"
            : null;
}
