using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Sets public instance fields from a mapping, by their exact (camelCase) names. Values are converted by the
/// field's type; anything that does not fit is an error at the value's line.
/// </summary>
internal static class FieldBinder
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> tables = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.KeptWhole)]
    public static IReadOnlyDictionary<string, FieldInfo> Fields(Type type) => tables.GetOrAdd(type, t =>
    {
        var table = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && !table.ContainsKey(f.Name)) table[f.Name] = f;
        return table;
    });

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> requiredTables = new();

    /// <summary>
    /// The fields the data must give: declared non-nullable, of a reference type, and still null in a new instance
    /// (so written "= null!", waiting for the scene), unless marked <see cref="SetInCodeAttribute"/>. Taken from
    /// <paramref name="fresh"/>, an instance nothing has been set on yet, the first time the type is bound.
    /// </summary>
    private static FieldInfo[] Required(object fresh) => requiredTables.GetOrAdd(fresh.GetType(), static (type, fresh) =>
    {
        List<FieldInfo>? found = null;
        NullabilityInfoContext? nullability = null;
        foreach (var f in Fields(type).Values)
        {
            // Reading a field's nullability costs about 20 µs at start, so only the fields left null are asked.
            if (f.FieldType.IsValueType || f.GetValue(fresh) != null || f.IsDefined(typeof(SetInCodeAttribute), false)) continue;
            nullability ??= new NullabilityInfoContext();
            if (nullability.Create(f).WriteState == NullabilityState.NotNull) (found ??= new()).Add(f);
        }
        return found?.ToArray() ?? Array.Empty<FieldInfo>();
    }, fresh);

    /// <summary>
    /// Refuses a component that leaves out a field it cannot work without (found now, at its line, rather than when
    /// a player taps). <paramref name="map"/> is null where the component was given as a single value or true.
    /// </summary>
    public static void CheckRequired(object fresh, string label, DataMap? map, DataNode at, BindScope scope) =>
        CheckRequired(Required(fresh), label, map, at, scope);

    private static void CheckRequired(FieldInfo[] required, string label, DataMap? map, DataNode at, BindScope scope)
    {
        List<string>? missing = null;
        foreach (var f in required)
        {
            var value = map?[f.Name];
            if (value == null) (missing ??= new()).Add(f.Name);
            else if (value is DataScalar { IsNull: true } && f.FieldType != typeof(string) && !IsCollection(f.FieldType))
                throw LoadError.At(value, scope.Where, $"field \"{f.Name}\" of {label} cannot be empty");
        }
        if (missing != null)
            throw LoadError.At(map ?? at, scope.Where,
                $"{label} needs {(missing.Count == 1 ? "the field" : "the fields")} {string.Join(", ", missing.Select(m => $"\"{m}\""))}");
    }

    private static bool IsCollection(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Sets every entry of <paramref name="map"/> except the keys <paramref name="skip"/> accepts, and refuses a
    /// map that leaves out a required field (see <see cref="CheckRequired"/>).
    /// </summary>
    public static void Bind(object target, string label, DataMap map, BindScope scope, Func<string, bool>? skip = null)
    {
        var required = Required(target);
        var fields = Fields(target.GetType());
        foreach (var (key, value) in map.Entries)
        {
            if (skip != null && skip(key.Value)) continue;
            if (!fields.TryGetValue(key.Value, out var field))
                throw LoadError.At(key, scope.Where, $"unknown field \"{key.Value}\" on {label}");
            var sounds = scope.Sounds != null && field.IsDefined(typeof(SoundClipAttribute), false);
            // Most fields are one well-formed scalar (a shape's numbers, colours and kind): set those without
            // building the message text and setter that only the general path and its errors need, since a
            // start reads tens of thousands of them.
            if (!sounds && TryScalar(field.FieldType, value, out var quick))
            {
                field.SetValue(target, quick);
                continue;
            }
            BindField(target, field, label, key, value, scope, sounds);
        }
        if (required.Length > 0) CheckRequired(required, label, map, map, scope);
    }

    private static void BindField(object target, FieldInfo field, string label, DataScalar key, DataNode value, BindScope scope, bool sounds)
    {
        var what = $"field \"{key.Value}\" of {label}";
        if (sounds) CheckSounds(value, scope, what);
        Assign(field.FieldType, value, scope, what, v => field.SetValue(target, v));
    }

    /// <summary>
    /// The value <see cref="Assign"/> would give a scalar of a plain type, when it is well-formed; false for
    /// everything else (lists, references, sprites, faults), which then takes the general path and its messages.
    /// </summary>
    private static bool TryScalar(Type type, DataNode node, out object? value)
    {
        value = null;
        if (node is not DataScalar s) return false;
        if (type == typeof(float) || type == typeof(double))
        {
            if (!TryNumber(s.Value, out var d)) return false;
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(string))
        {
            value = s.IsNull ? "" : s.Value;
            return true;
        }
        if (type == typeof(Color) || type == typeof(Color?))
        {
            if (type == typeof(Color?) && s.Value == "none") return true;
            if (s.IsNull || !Color.TryParse(s.Value, out var c)) return false;
            value = c; // a boxed Color? with a value is a boxed Color
            return true;
        }
        if (type.IsEnum) return EnumValues(type).TryGetValue(s.Value, out value);
        if (type == typeof(bool))
        {
            if (!TryBool(s.Value, out var b)) return false;
            value = b;
            return true;
        }
        return false;
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, object?>> enumValues = new();

    /// <summary>An enum's values by name, ignoring case (the first of names equal but for case wins).</summary>
    private static Dictionary<string, object?> EnumValues(Type type) => enumValues.GetOrAdd(type, t =>
    {
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        foreach (var n in System.Enum.GetNames(t)) table.TryAdd(n, System.Enum.Parse(t, n));
        return table;
    });

    private static void CheckSounds(DataNode node, BindScope scope, string what)
    {
        var names = node is DataList list ? list.Items : new List<DataNode> { node };
        foreach (var n in names)
            if (n is DataScalar { IsNull: false } s && !scope.Sounds!.Contains(s.Value))
                throw LoadError.At(n, scope.Where, $"unknown sound \"{s.Value}\" in {what} (no assets/sounds/{s.Value}.wav)");
    }

    /// <summary>Converts <paramref name="node"/> to <paramref name="type"/> and hands it to <paramref name="set"/> (later, for references).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = Trimming.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.KeptWhole)]
    public static void Assign(Type type, DataNode node, BindScope scope, string what, Action<object?> set)
    {
        if (type == typeof(string)) { set(Text(node, scope, what)); return; }
        if (type == typeof(int)) { set(Int(node, scope, what)); return; }
        if (type == typeof(float)) { set((float)Number(node, scope, what)); return; }
        if (type == typeof(double)) { set(Number(node, scope, what)); return; }
        if (type == typeof(bool)) { set(Bool(node, scope, what)); return; }
        if (type.IsEnum) { set(Enum(type, node, scope, what)); return; }
        if (type == typeof(Vector2)) { set(Vector(node, scope, what)); return; }
        if (type == typeof(Color)) { set(Colour(node, scope, what, allowNone: false)); return; }
        if (type == typeof(Color?)) { set(Colour(node, scope, what, allowNone: true)); return; }
        if (type == typeof(Sprite)) { set(SpriteByName(node, scope, what)); return; }
        if (type == typeof(Description)) { set(DescribeSyntax.Read(node, scope.Where)); return; }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            Reference(type, node, scope, what, set);
            return;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var items = Items(node, scope, what);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                var index = i;
                Assign(element, items[i], scope, $"{what}[{i}]", v => array.SetValue(v, index));
            }
            set(array);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var items = Items(node, scope, what);
            var list = (IList)Activator.CreateInstance(type)!;
            var blank = element.IsValueType ? Activator.CreateInstance(element) : null;
            for (var i = 0; i < items.Count; i++) list.Add(blank);
            for (var i = 0; i < items.Count; i++)
            {
                var index = i;
                Assign(element, items[i], scope, $"{what}[{i}]", v => list[index] = v);
            }
            set(list);
            return;
        }
        throw LoadError.At(node, scope.Where, $"{what}: a {Friendly(type)} cannot be set from scene data");
    }

    private static DataScalar Scalar(DataNode node, BindScope scope, string what, string expected) =>
        node as DataScalar ?? throw LoadError.At(node, scope.Where, $"{what}: expected {expected}, got {node.Describe}");

    private static string Text(DataNode node, BindScope scope, string what)
    {
        var s = Scalar(node, scope, what, "a text");
        return s.IsNull ? "" : s.Value;
    }

    public static int Int(DataNode node, BindScope scope, string what)
    {
        var s = Scalar(node, scope, what, "a whole number");
        if (!long.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v is < int.MinValue or > int.MaxValue)
            throw LoadError.At(node, scope.Where, $"{what}: expected a whole number, got {s.Describe}");
        return (int)v;
    }

    public static double Number(DataNode node, BindScope scope, string what)
    {
        var s = Scalar(node, scope, what, "a number");
        if (!TryNumber(s.Value, out var v))
            throw LoadError.At(node, scope.Where, $"{what}: expected a number, got {s.Describe}");
        return v;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static bool Bool(DataNode node, BindScope scope, string what)
    {
        var s = Scalar(node, scope, what, "true or false");
        return TryBool(s.Value, out var v) ? v : throw LoadError.At(node, scope.Where, $"{what}: expected true or false, got {s.Describe}");
    }

    private static bool TryBool(string text, out bool value)
    {
        value = text.Equals("true", StringComparison.OrdinalIgnoreCase);
        return value || text.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    private static object Enum(Type type, DataNode node, BindScope scope, string what)
    {
        var names = System.Enum.GetNames(type);
        var s = Scalar(node, scope, what, "one of " + string.Join(", ", names.Select(Camel)));
        if (EnumValues(type).TryGetValue(s.Value, out var value)) return value!;
        throw LoadError.At(node, scope.Where, $"{what}: expected one of {string.Join(", ", names.Select(Camel))}, got {s.Describe}");
    }

    public static Vector2 Vector(DataNode node, BindScope scope, string what)
    {
        if (node is not DataList { Items.Count: 2 } list)
            throw LoadError.At(node, scope.Where, $"{what}: expected [x, y], got {node.Describe}");
        return new Vector2((float)Number(list.Items[0], scope, what), (float)Number(list.Items[1], scope, what));
    }

    public static Color? Colour(DataNode node, BindScope scope, string what, bool allowNone)
    {
        var s = Scalar(node, scope, what, "a colour");
        if (allowNone && s.Value == "none") return null;
        if (s.IsNull)
            throw LoadError.At(node, scope.Where, $"{what}: no colour given (write it in quotes, \"#RRGGBB\": a bare # starts a comment)");
        if (!Color.TryParse(s.Value, out var c))
            throw LoadError.At(node, scope.Where, $"{what}: bad colour {s.Describe} (expected \"#RRGGBB\" or \"#RRGGBBAA\"{(allowNone ? " or none" : "")})");
        return c;
    }

    private static Sprite? SpriteByName(DataNode node, BindScope scope, string what)
    {
        var s = Scalar(node, scope, what, "a sprite name");
        if (s.IsNull) return null;
        if (scope.Sprites == null)
            throw LoadError.At(node, scope.Where, $"{what}: sprites cannot be named here");
        return scope.Sprites.TryGet(s.Value, out var sprite)
            ? sprite
            : throw LoadError.At(node, scope.Where, $"{what}: unknown sprite \"{s.Value}\"");
    }

    private static void Reference(Type type, DataNode node, BindScope scope, string what, Action<object?> set)
    {
        var s = Scalar(node, scope, what, "an object path");
        if (s.IsNull) { set(null); return; }
        if (scope.References == null || scope.Owner == null)
            throw LoadError.At(node, scope.Where, $"{what}: objects cannot be referred to here");
        scope.References.Add(new PendingReference(s, scope.Where, what, scope.Owner, type, set));
    }

    private static List<DataNode> Items(DataNode node, BindScope scope, string what) => node switch
    {
        DataList list => list.Items,
        DataScalar { IsNull: true } => new List<DataNode>(),
        _ => throw LoadError.At(node, scope.Where, $"{what}: expected a list, got {node.Describe}"),
    };

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static string Friendly(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Friendly))}>"
        : t.Name;
}
