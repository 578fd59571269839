using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// The component types a scene file may name, by class name. The engine's own are always there; the game adds
/// its classes one by one or a whole assembly at once. Safe to read from background loads while registering.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ComponentRegistry()
    {
        Register<Image>();
        Register<Text>();
        Register<ShapeGraphic>();
        Register<InvisibleGraphic>();
        Register<PanelGroup>();
        Register<Button>();
        Register<Access.DescribedByLabel>();
    }

    public ComponentRegistry Register<T>() where T : Component, new() => Register(typeof(T));

    public ComponentRegistry Register(Type type)
    {
        if (!Usable(type))
            throw new ArgumentException($"{type.FullName} is not a public, non-abstract component with a parameterless constructor", nameof(type));
        lock (types)
        {
            if (types.TryGetValue(type.Name, out var existing) && existing != type)
                throw new InvalidOperationException($"two component types are named {type.Name}: {existing.FullName} and {type.FullName}");
            types[type.Name] = type;
        }
        return this;
    }

    /// <summary>Registers every public, non-abstract component with a parameterless constructor in the assembly.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Trimming.KeptWhole)]
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (Usable(t)) Register(t);
        return this;
    }

    public bool TryGet(string name, out Type type)
    {
        lock (types) return types.TryGetValue(name, out type!);
    }

    public IReadOnlyCollection<string> Names
    {
        get { lock (types) return types.Keys.ToArray(); }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.KeptWhole)]
    private static bool Usable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && (t.IsPublic || t.IsNestedPublic)
        && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;
}
