using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Quillmarsh.Engine.Scene;

/// <summary>Copies a template object tree under a new parent, keeping the template's local layout.</summary>
public static class Templates
{
    /// <summary>
    /// Makes a deep copy of <paramref name="template"/> as the last child of <paramref name="parent"/>.
    /// References inside the copied components that point into the template are redirected to the copy;
    /// references to objects outside the template stay as they are.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        foreach (var (from, to) in map.ToArray())
            if (from is Component && to is Component c) Remap(c, map);
        copy.SetActive(template.ActiveSelf);
        parent.AddChild(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Origin = source.Origin, Description = source.Description };
        copy.Rect.CopyFrom(source.Rect);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            var cc = CloneComponent(c);
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            copy.AddChild(CopyTree(child, map));
        }
        return copy;
    }

    /// <summary>
    /// A fresh instance (so private state starts as constructed) with the template's public fields copied,
    /// as the scene data would have set them. Lists, arrays and dictionaries are copied, never shared.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Trimming.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.KeptWhole)]
    private static Component CloneComponent(Component c)
    {
        var type = c.GetType();
        var copy = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new SceneException($"{type.Name} needs a parameterless constructor to be copied"));
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            var value = f.GetValue(c);
            f.SetValue(copy, value switch
            {
                Array a => a.Clone(),
                IList l when f.FieldType.IsGenericType => CopyList(l, f.FieldType),
                IDictionary d when f.FieldType.IsGenericType => CopyDictionary(d, f.FieldType),
                _ => value,
            });
        }
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.KeptWhole)]
    private static IList CopyList(IList source, Type type)
    {
        var fresh = (IList)Activator.CreateInstance(type)!;
        foreach (var item in source) fresh.Add(item);
        return fresh;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.KeptWhole)]
    private static IDictionary CopyDictionary(IDictionary source, Type type)
    {
        var fresh = (IDictionary)Activator.CreateInstance(type)!;
        foreach (DictionaryEntry e in source) fresh[e.Key] = e.Value;
        return fresh;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.KeptWhole)]
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(c);
                if (value == null) continue;
                if (value is SceneObject or Component)
                {
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
                }
                else if (value is IList { IsReadOnly: false } items)
                {
                    for (var i = 0; i < items.Count; i++)
                        if (items[i] is { } item && map.TryGetValue(item, out var m)) items[i] = m;
                }
            }
        }
    }
}
