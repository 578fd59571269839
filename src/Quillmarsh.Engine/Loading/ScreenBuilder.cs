/*
 * Turns a screen's data files into a tree of SceneObjects, failing with the file and line of the
 * first fault that stops it. Build loads the root mapping and hands it to ApplyBody, which works
 * through its keys; a children key goes down through BuildChildren, BuildChildEntry and
 * BuildObject and back into ApplyBody. Load supplies and caches the parsed files, while fileStack
 * follows the includes and templates being worked on. Paths written in fields gather in one list
 * until the tree stands, because they may point forward. Only then come the checks of spoken
 * descriptions and the components that read files of their own.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Builds one screen from its files. One builder per build, so background loads share nothing mutable.
/// The tree is built first, with includes and templates; references are resolved afterwards, once every
/// object exists. The first error throws, and nothing built so far escapes.
/// </summary>
internal sealed class ScreenBuilder
{
    /// <summary>
    /// Stands in errors for the empty path, since paths here leave out the root's own name.
    /// </summary>
    private const string RootLabel = "(root)";

    /// <summary>
    /// Objects inside objects, and files included inside includes. The game's screens go a dozen deep; far more is
    /// a runaway file, which is refused with its line before anything down the line can overflow the stack.
    /// </summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// Used only in the text of the unknown-key error; the switch in ApplyBody decides what is
    /// accepted, so a new key has to go into both.
    /// </summary>
    private static readonly string[] objectKeys =
        { "name", "active", "rect", "image", "text", "shape", "invisible", "panel", "button", "components", "children", "template", "describe" };

    private readonly YamlScreenSource source;
    /// <summary>
    /// Handed to the binder through each object's BindScope and read once by ResolveReferences.
    /// </summary>
    private readonly List<PendingReference> references = new();
    /// <summary>
    /// Full paths of the files being built from right now, outermost first, with the screen's own
    /// file at the bottom. Both the cycle check and the nesting limit read it, so each push needs
    /// its pop once that file's content is built.
    /// </summary>
    private readonly List<string> fileStack = new();
    /// <summary>
    /// Parsed files by full path. A template used ten times is read once and its nodes are walked
    /// ten times, so building must only read the nodes and never change them.
    /// </summary>
    private readonly Dictionary<string, DataNode> parsed = new(StringComparer.Ordinal);
    /// <summary>
    /// From the display path back to the full path. Nodes carry the display path they were read
    /// under, and Relative needs the real folder behind it.
    /// </summary>
    private readonly Dictionary<string, string> fullPathOf = new(StringComparer.Ordinal);

    // Children by name for every built object: duplicate checks and path lookups without scanning siblings.
    private readonly Dictionary<SceneObject, Dictionary<string, SceneObject>> childrenByName = new(ReferenceEqualityComparer.Instance);

    // The objects that files brought in by include stand for (the views of a screen): each needs its spoken name.
    private readonly List<SceneObject> includedRoots = new();

    /// <summary>
    /// Null until Build has loaded the screen file; absolute references and object labels start
    /// from it.
    /// </summary>
    private SceneObject root = null!;
    /// <summary>
    /// How many children lists are open at the moment. It runs on through includes and templates,
    /// so nesting spread over several files counts as well.
    /// </summary>
    private int objectDepth;

    public ScreenBuilder(YamlScreenSource source) => this.source = source;

    /// <summary>
    /// The steps depend on their order: references need the whole tree, and data file readers run
    /// last so that their components already have their references set. Call it once per builder,
    /// as the collected references and included roots are not cleared.
    /// </summary>
    public SceneObject Build(string screenName)
    {
        var full = source.ScreenFile(screenName);
        var display = source.Display(full);
        // Load checks existence only for files that another file names, so the screen's own file
        // is checked here, where there is no line to point at.
        if (!File.Exists(full)) throw new SceneException($"{display}: no such file for the screen \"{screenName}\"");
        var node = Load(full, null, "", rootFile: true);
        if (node is not DataMap map)
            throw LoadError.At(node, RootLabel, $"a screen file holds one mapping, the screen's root object; got {node.Describe}");

        root = new SceneObject(screenName) { Origin = map.Where };
        childrenByName[root] = new(StringComparer.Ordinal);
        // The error points at the key itself. These have to be refused here because ApplyBody
        // would skip name and template silently and would apply active and rect.
        foreach (var key in new[] { "name", "active", "rect", "template" })
            if (map.KeyNode(key) is { } k)
                throw LoadError.At(k, RootLabel, $"\"{key}\" cannot be set on the screen's root (it is named after the screen and always covers the window)");
        // The screen file goes on the stack too, so an include that leads back to it is caught as
        // a cycle.
        fileStack.Add(full);
        ApplyBody(root, map, "");
        fileStack.RemoveAt(fileStack.Count - 1);
        ResolveReferences();
        if (source.RequireDescriptions) CheckDescriptions();
        foreach (var reader in root.GetComponentsInChildren<IDataFileReader>()) reader.ReadDataFiles(source.Files, source.AssetsFolder, source.Display);
        return root;
    }

    // ---- files -------------------------------------------------------------------------------------------

    private DataNode Load(string full, DataScalar? includedBy, string contextPath, bool rootFile)
    {
        var display = source.Display(full);
        // These checks apply to an include or template and report at the line that names the file.
        // For the screen file includedBy is null and Build has done the check.
        if (includedBy != null)
        {
            var where = Label(contextPath);
            if (fileStack.Contains(full))
            {
                // Shows only the loop, not the way into it: with screen, a and b open and b naming
                // a, the message reads "a -> b -> a".
                var cycle = fileStack.Skip(fileStack.IndexOf(full)).Append(full).Select(source.Display);
                throw LoadError.At(includedBy, where, $"include cycle: {string.Join(" -> ", cycle)}");
            }
            if (!File.Exists(full))
                throw LoadError.At(includedBy, where, $"included file \"{includedBy.Value}\" not found ({display})");
            // The screen file counts as one of the open files, so with 100 on the stack, 99 of
            // them brought in, the next is refused.
            if (fileStack.Count >= MaxDepth)
                throw LoadError.At(includedBy, where, $"files included inside each other deeper than {MaxDepth} levels");
        }
        // Has to come after the cycle check: a file that includes itself is already cached by
        // then, and returning it here would recurse until the nesting limit.
        if (parsed.TryGetValue(full, out var cached)) return cached;
        CollectBuildGarbage();
        string text;
        try
        {
            text = source.Files.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneException($"{display}: cannot be read: {e.Message}", e);
        }
        try
        {
            var node = DataReader.Read(text, display);
            parsed[full] = node;
            fullPathOf[display] = full;
            return node;
        }
        catch (DataSyntaxException e)
        {
            // A syntax fault has a line but no finished node, so the object's path is worked out
            // from the part that was read before the break.
            throw LoadError.At(display, e.Line, Label(PartialPath(e.Partial, contextPath, rootFile)), e.Message);
        }
    }

    /// <summary>
    /// The room's build reads 50-odd files and allocates about 9 MB, most of it garbage (texts, readers, lookups),
    /// well within the collector's first budget, which follows the processor's cache: all of it was touched
    /// before a collection ran, and the game's memory peaked there. A young collection once the build has
    /// allocated a couple of megabytes (under a millisecond each, a handful per build) keeps it in the same few.
    /// </summary>
    private void CollectBuildGarbage()
    {
        // Counts what this thread has ever allocated, not what is live, so the difference from the
        // last mark is what the build has allocated since, as long as it stays on one thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocated - allocatedAtCollect < CollectAfterBytes) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        allocatedAtCollect = allocated;
    }

    /// <summary>
    /// 2 MiB, that is 2,097,152 bytes.
    /// </summary>
    private const long CollectAfterBytes = 2L << 20;
    /// <summary>
    /// Starts from the thread's count when the builder is made, so allocations before the build do
    /// not set off a collection.
    /// </summary>
    private long allocatedAtCollect = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>The file a path in <paramref name="node"/> names, relative to the file the node was written in.</summary>
    private string Relative(DataScalar node, string where)
    {
        // An empty path would combine to the folder itself, so it is refused here with its line.
        if (node.IsNull || node.Value.Length == 0) throw LoadError.At(node, where, "expected a file path");
        // The folder is that of the file the node was written in, not the screen's:
        // "parts/lamp.yaml" inside a template is looked up beside that template. GetFullPath then
        // folds "..", so different spellings of one path give the same string for the cache and
        // the cycle check.
        var folder = Path.GetDirectoryName(fullPathOf[node.File])!;
        return Path.GetFullPath(Path.Combine(folder, node.Value));
    }

    /// <summary>For a file that broke off: the object it broke off in, from the part that was read.</summary>
    private static string PartialPath(DataNode? partial, string contextPath, bool rootFile)
    {
        // Follows the last item at each level, since reading stopped there. If the part read ends
        // in children holding "table", whose own children end in "lamp", the result is
        // "table/lamp". The screen's root adds no name, and an object whose name was not read yet
        // shows as "?".
        string Deepest(DataNode? n, string prefix, bool isRoot)
        {
            switch (n)
            {
                case DataMap m when !m.Has("include"):
                    var here = isRoot ? prefix : Join(prefix, (m["name"] as DataScalar)?.Value ?? "?");
                    // Goes down only when children is the last entry. A key after it means that
                    // list was finished and the fault lies in this object itself.
                    if (m.Entries.Count > 0 && m.Entries[^1] is { Key.Value: "children", Value: DataList { Items.Count: > 0 } l })
                        return Deepest(l.Items[^1], here, false);
                    return here;
                case DataList { Items.Count: > 0 } list:
                    return Deepest(list.Items[^1], prefix, false);
                default:
                    return prefix;
            }
        }
        return Deepest(partial, contextPath, rootFile);
    }

    // ---- objects -----------------------------------------------------------------------------------------

    private void BuildChildren(SceneObject parent, string parentPath, DataNode node)
    {
        // A children key with nothing after it is an empty list, not an error.
        if (node is DataScalar { IsNull: true }) return;
        if (node is not DataList list)
            throw LoadError.At(node, Label(parentPath), $"children: expected a list of objects, got {node.Describe}");
        // The root's own children list is level 1, so the list at level 101 is refused. The count
        // is not put back on a throw, which is fine because a throw ends the build.
        if (++objectDepth > MaxDepth)
            throw LoadError.At(node, Label(parentPath), $"children nested deeper than {MaxDepth} levels");
        foreach (var item in list.Items) BuildChildEntry(parent, parentPath, item);
        objectDepth--;
    }

    /// <summary>
    /// Adds what one list entry stands for to the parent. An include leaves no object of its own:
    /// the one object or the list of objects in its file become direct children, and their names
    /// must differ from those of the siblings already there.
    /// </summary>
    private void BuildChildEntry(SceneObject parent, string parentPath, DataNode item)
    {
        if (item is not DataMap map)
            throw LoadError.At(item, Label(parentPath), $"expected an object (a mapping with a name) or an include, got {item.Describe}");
        if (map["include"] is not { } inc)
        {
            BuildObject(map, parent, parentPath, null);
            return;
        }
        // Points at the first key beside include, because that is the one to take out.
        if (map.Entries.Count > 1)
            throw LoadError.At(map.Entries.First(e => e.Key.Value != "include").Key, Label(parentPath),
                "an include stands alone; to change what it brings, use template instead");
        if (inc is not DataScalar path)
            throw LoadError.At(inc, Label(parentPath), $"include: expected a file path, got {inc.Describe}");
        var full = Relative(path, Label(parentPath));
        var content = Load(full, path, parentPath, rootFile: false);
        fileStack.Add(full);
        // Marks where the file's objects will start among the parent's children; whatever is there
        // from this index on afterwards came from the include. A file may bring several objects,
        // or none if its list is empty.
        var before = parent.Children.Count;
        if (content is DataList many)
            foreach (var one in many.Items) BuildChildEntry(parent, parentPath, one);
        else
            BuildChildEntry(parent, parentPath, content);
        for (var i = before; i < parent.Children.Count; i++) includedRoots.Add(parent.Children[i]);
        fileStack.RemoveAt(fileStack.Count - 1);
    }

    /// <summary>
    /// Builds one object and attaches it to the parent. nameOverride is the name given by the
    /// object that uses a template; it wins over the template's own, so "lampLeft" made from a
    /// template named "lamp" is called "lampLeft", and without a name it stays "lamp".
    /// </summary>
    private SceneObject BuildObject(DataMap map, SceneObject parent, string parentPath, DataScalar? nameOverride)
    {
        var nameNode = nameOverride ?? map["name"] as DataScalar;
        if (map["name"] is { } n && n is not DataScalar)
            throw LoadError.At(n, Label(parentPath), $"name: expected a text, got {n.Describe}");

        // The template's object is built in full first, and this mapping is then applied over it,
        // so its values win. Its children are added to the template's, and a name found in both is
        // a duplicate. A template may itself use a template, and the outermost name is passed all
        // the way down.
        if (map["template"] is { } t)
        {
            if (t is not DataScalar tpath)
                throw LoadError.At(t, Label(parentPath), $"template: expected a file path, got {t.Describe}");
            var full = Relative(tpath, Label(parentPath));
            var content = Load(full, tpath, parentPath, rootFile: false);
            if (content is not DataMap tmap)
                throw LoadError.At(content, Label(parentPath), $"a template file holds one object, got {content.Describe}");
            // Stays on the stack only while the template's own content is built; the keys applied
            // afterwards belong to the file that uses it.
            fileStack.Add(full);
            var made = BuildObject(tmap, parent, parentPath, nameNode);
            fileStack.RemoveAt(fileStack.Count - 1);
            // From here on, messages about the object point at the place that uses the template,
            // not at the template file.
            made.Origin = map.Where;
            ApplyBody(made, map, Join(parentPath, made.Name), overTemplate: true);
            return made;
        }

        if (nameNode == null || nameNode.IsNull || nameNode.Value.Length == 0)
            throw LoadError.At(map, Label(Join(parentPath, "?")), "an object needs a name");
        var name = nameNode.Value;
        var path = Join(parentPath, name);
        // Paths are split at "/", and Resolve reads "." and ".." as steps, so an object with such
        // a name could never be reached.
        if (name.Contains('/') || name is "." or "..")
            throw LoadError.At(nameNode, Label(path), "a name cannot contain \"/\" or be \".\" or \"..\"");
        var siblings = childrenByName[parent];
        if (siblings.TryGetValue(name, out var first))
            throw LoadError.At(nameNode, Label(path), $"duplicate name \"{name}\" among the children of {Label(parentPath)} (first at {first.Origin})");

        // The object is attached and given its own name table before its body is applied, because
        // children in that body look up their parent's table for duplicates.
        var obj = new SceneObject(name) { Origin = map.Where };
        parent.AddChild(obj);
        siblings[name] = obj;
        childrenByName[obj] = new(StringComparer.Ordinal);
        ApplyBody(obj, map, path);
        return obj;
    }

    /// <summary>
    /// Everything of an object but its name, in the order written (components are attached in that order).
    /// <paramref name="overTemplate"/>: the object was built from a template, and a shorthand refines the
    /// template's component of its type rather than adding a second one.
    /// </summary>
    private void ApplyBody(SceneObject obj, DataMap map, string path, bool overTemplate = false)
    {
        // One scope serves the whole object. It carries the label for errors, the sprites and
        // sounds, the shared list of references, and the object itself as their owner.
        var where = Label(path);
        var scope = new BindScope(where) { Sprites = source.Sprites, Sounds = source.Sounds, References = references, Owner = obj };
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                // Already dealt with by BuildObject, and refused on the root by Build; they are
                // listed only so that they do not count as unknown.
                case "name" or "template":
                    break;
                case "active":
                    obj.SetActive(FieldBinder.Bool(value, scope, "active"));
                    break;
                case "rect":
                    RectSyntax.Apply(obj.Rect, value, scope);
                    break;
                case "image":
                    Shorthand<Image>(obj, overTemplate, value, scope, (c, s) =>
                    {
                        // A value starting with "#" is a colour and leaves the sprite alone;
                        // anything else goes to the binder as a sprite.
                        if (s.Value.StartsWith('#')) c.color = FieldBinder.Colour(s, scope, "image colour", false)!.Value;
                        else FieldBinder.Assign(typeof(Sprite), s, scope, "image sprite", v => c.sprite = (Sprite?)v);
                    });
                    break;
                case "text":
                    // A text key with nothing after it gives an empty string, not null.
                    Shorthand<Text>(obj, overTemplate, value, scope, (c, s) => c.text = s.IsNull ? "" : s.Value);
                    break;
                case "shape":
                    Shorthand<ShapeGraphic>(obj, overTemplate, value, scope,
                        (c, s) => FieldBinder.Assign(typeof(ShapeKind), s, scope, "shape", v => c.shape = (ShapeKind)v!));
                    break;
                case "invisible":
                    Shorthand<InvisibleGraphic>(obj, overTemplate, value, scope, null);
                    break;
                case "panel":
                    Shorthand<PanelGroup>(obj, overTemplate, value, scope, null);
                    break;
                case "button":
                    Shorthand<Button>(obj, overTemplate, value, scope, null);
                    break;
                case "components":
                    AddComponents(obj, value, scope);
                    break;
                case "children":
                    BuildChildren(obj, path, value);
                    break;
                case "describe":
                    obj.Description = DescribeSyntax.Read(value, where);
                    break;
                default:
                    throw LoadError.At(key, where, $"unknown key \"{key.Value}\" on an object (expected {string.Join(", ", objectKeys)})");
            }
        }
    }

    /// <summary>
    /// An engine component by its short key: a mapping of its fields, true for the defaults, or (where
    /// <paramref name="fromScalar"/> is given) a single value such as a sprite name or a text.
    /// </summary>
    private static void Shorthand<T>(SceneObject obj, bool refine, DataNode value, BindScope scope, Action<T, DataScalar>? fromScalar)
        where T : Component, new()
    {
        // Only the exact type counts, so a subclass brought in by the template is left alone and a
        // new component is added beside it. Without a template, a new component is made here.
        var existing = refine ? obj.Components.FirstOrDefault(k => k.GetType() == typeof(T)) as T : null;
        var c = existing ?? new T();
        switch (value)
        {
            case DataMap m:
                FieldBinder.Bind(c, typeof(T).Name, m, scope);
                break;
            // Only a plain true asks for the defaults. Written as text: "true" in quotes, the
            // value falls through to the next case and becomes the words shown.
            case DataScalar { Plain: true, Value: "true" }:
                FieldBinder.CheckRequired(c, typeof(T).Name, null, value, scope);
                break;
            // A single value fills one field, so the required fields are checked first, with no
            // mapping to supply them.
            case DataScalar s when fromScalar != null:
                FieldBinder.CheckRequired(c, typeof(T).Name, null, value, scope);
                fromScalar(c, s);
                break;
            default:
                throw LoadError.At(value, scope.Where,
                    $"{typeof(T).Name}: expected a mapping of its fields{(fromScalar != null ? ", a single value" : "")} or true, got {value.Describe}");
        }
        // Attached only once its fields are bound; a refined component keeps the place it has in
        // the template's order.
        if (existing == null) obj.AddComponent(c);
    }

    /// <summary>
    /// Each item makes a new component, even over a template: unlike the shorthands, this list does
    /// not refine what the template brought. An empty components key adds nothing.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.KeptWhole)]
    private void AddComponents(SceneObject obj, DataNode value, BindScope scope)
    {
        if (value is DataScalar { IsNull: true }) return;
        if (value is not DataList list)
            throw LoadError.At(value, scope.Where, $"components: expected a list of {{type: Name, field: value, ...}}, got {value.Describe}");
        foreach (var item in list.Items)
        {
            if (item is not DataMap m)
                throw LoadError.At(item, scope.Where, $"expected a component {{type: Name, field: value, ...}}, got {item.Describe}");
            if (m["type"] is not DataScalar { IsNull: false } typeNode)
                throw LoadError.At(m, scope.Where, "a component needs a type");
            if (!source.Registry.TryGet(typeNode.Value, out var type))
                throw LoadError.At(typeNode, scope.Where, $"unknown component type \"{typeNode.Value}\"");
            Component component;
            try
            {
                // Uses the parameterless constructor. An exception thrown inside it arrives
                // wrapped, so the catch below reports the inner message, which says what went
                // wrong.
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                throw new SceneException($"{typeNode.Where}: {scope.Where}: {type.Name} failed to construct: {e.InnerException?.Message}", e);
            }
            // The type key has chosen the class already and is not one of its fields, so the
            // predicate marks it out for the binder.
            FieldBinder.Bind(component, type.Name, m, scope, key => key == "type");
            obj.AddComponent(component);
        }
    }

    // ---- descriptions ------------------------------------------------------------------------------------

    /// <summary>
    /// Everything a tap could act on needs words for a player who cannot see it, and so does every screen and
    /// every view it includes, whose name is said when it comes up.
    /// </summary>
    private void CheckDescriptions()
    {
        // Faults are collected rather than thrown one by one, so a single message can give the
        // first in full and the places of others.
        var faults = new List<(SceneObject o, string what)>();
        foreach (var o in includedRoots.Prepend(root))
            if (o.Description == null)
                faults.Add((o, o == root ? "a screen needs describe, its name as said when it comes up"
                    : "the root of an included file needs describe, the view's name as said when it comes up"));
        // The wording depends on whether a handler is found: with one, the tap reaches that object
        // and a description may sit anywhere on the way up to it; with none, the hit area needs
        // its own.
        foreach (var o in Descriptions.Undescribed(root))
            faults.Add((o, (Descriptions.HandlerOwner(o) is { } owner
                    ? $"a tap here reaches {ObjectLabel(owner)}, but nothing from here up to it has describe "
                    : "a hit area here takes taps the game lays on it, but it has no describe of its own ") +
                "(both texts, eng and jpn, for a player who cannot see it)"));
        // Faults at origins the source lists as optional become warnings, sent even when the build
        // then fails; the rest stop the build. With no Warn set, the warnings are dropped.
        var reported = faults.Where(f => !source.DescriptionsOptional(f.o.Origin)).ToList();
        foreach (var (o, what) in faults.Except(reported)) source.Warn?.Invoke($"{o.Origin}: {ObjectLabel(o)}: {what}");
        if (reported.Count == 0) return;
        var (first, message) = reported[0];
        // Names up to five further places. Six faults give the first and all five others; eight
        // give "(and 7 more: ", five places and then "...".
        var more = reported.Count > 1 ? $" (and {reported.Count - 1} more: {string.Join(", ", reported.Skip(1).Take(5).Select(f => f.o.Origin))}{(reported.Count > 6 ? ", ..." : "")})" : "";
        throw new SceneException($"{first.Origin}: {ObjectLabel(first)}: {message}{more}");
    }

    /// <summary>
    /// Cuts the root's name and the slash after it: under the root "room", "room/table/lamp"
    /// becomes "table/lamp". The root's own path has no slash to cut, so it is handled first.
    /// </summary>
    private string ObjectLabel(SceneObject o) => o == root ? RootLabel : o.Path[(root.Name.Length + 1)..];

    // ---- references --------------------------------------------------------------------------------------

    private void ResolveReferences()
    {
        foreach (var r in references)
        {
            var target = Resolve(r.From, r.Node.Value)
                ?? throw LoadError.At(r.Node, r.Where, $"{r.Field}: no object at \"{r.Node.Value}\"");
            // A field of type SceneObject takes the object itself; any other type is looked for
            // among the components of the object found.
            if (r.Type == typeof(SceneObject))
            {
                r.Set(target);
                continue;
            }
            Component? found = null;
            // The first match in the order attached wins, and a subclass or an implemented
            // interface counts as a match.
            foreach (var c in target.Components)
                if (r.Type.IsInstanceOfType(c)) { found = c; break; }
            r.Set(found ?? throw LoadError.At(r.Node, r.Where, $"{r.Field}: \"{r.Node.Value}\" has no {r.Type.Name}"));
        }
    }

    /// <summary>A path from the screen root, or from the referring object when it starts with "./" or "../".</summary>
    private SceneObject? Resolve(SceneObject from, string path)
    {
        // Only the start of the path decides. From "table/lamp", "../chair" is "table/chair" and
        // "./bulb" is "table/lamp/bulb", but a bare "bulb" is looked up under the root even if the
        // lamp has a child of that name.
        var relative = path is "." or ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);
        SceneObject? current = relative ? from : root;
        foreach (var part in path.Split('/'))
        {
            switch (part)
            {
                // Empty parts are skipped, so "a//b" is "a/b" and a leading slash changes nothing.
                case "" or ".":
                    continue;
                case "..":
                    // Going up from the root gives null, which the caller reports as no object at
                    // that path.
                    current = current.Parent;
                    if (current == null) return null;
                    continue;
                default:
                    if (!childrenByName[current].TryGetValue(part, out var next)) return null;
                    current = next;
                    continue;
            }
        }
        return current;
    }

    /// <summary>
    /// The root's path is empty, so its children's paths start with their own name and no slash.
    /// </summary>
    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private static string Label(string path) => path.Length == 0 ? RootLabel : path;
}
