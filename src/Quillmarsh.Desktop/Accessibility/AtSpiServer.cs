/*
 * Answers accessibility calls that arrive over D-Bus, with one reply for each. HandleMethodAsync
 * catches failures around Handle, which finds the object for the path, checks the argument
 * signature and passes the call to the handler of its interface; the handler writes its answer
 * through Reply. A call takes the published tree once and carries it in a Target, so all parts of
 * an answer describe the same frame. Only GrabFocus and DoAction send anything to the game, and
 * both must first get past the rate limit in Admit. Desktop and Requests are set from outside, and
 * until then the application has a null parent and requests go nowhere.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Engine.Accessibility;
using Tmds.DBus.Protocol;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>
/// Answers a client's questions about the game's objects: every object under /org/a11y/atspi, from the newest
/// published tree (immutable, so reading it needs no lock and never touches the game). The application root
/// (/org/a11y/atspi/accessible/root) has the window's frame (node 0) as its one child; every node is at
/// /org/a11y/atspi/accessible/&lt;id&gt;, and a path whose node has gone answers the unknown-object error.
/// Runs on the connection's own receive loop; requests for the game only go through <see cref="IAccessibleRequests"/>.
/// </summary>
internal sealed class AtSpiServer(Func<AccessibleTree?> tree, string busName, string version) : IPathMethodHandler
{
    /// <summary>A screen reader sends a few actions a second at most; beyond this burst, and this rate, they are refused.</summary>
    private const int RequestBurst = 16;
    private const double RequestsPerSecond = 32;

    /// <summary>
    /// Guards requestTokens and requestRefilled, which have to change together: a refill computed
    /// from one caller's time and another's count would grant the same interval twice.
    /// </summary>
    private readonly Lock requestGate = new();
    /// <summary>
    /// Starts full, so the first 16 requests can pass at once. It is fractional because a refill is
    /// usually worth less than a whole token.
    /// </summary>
    private double requestTokens = RequestBurst;
    private long requestRefilled = Stopwatch.GetTimestamp();

    /// <summary>What each member answered here takes (the same for every interface that has it).</summary>
    private static readonly Dictionary<string, string> Arguments = new()
    {
        ["Get"] = "ss", ["GetAll"] = "s", ["Set"] = "ssv",
        ["GetChildAtIndex"] = "i", ["GetChildren"] = "", ["GetIndexInParent"] = "", ["GetRelationSet"] = "", ["GetRole"] = "",
        ["GetRoleName"] = "", ["GetLocalizedRoleName"] = "", ["GetState"] = "", ["GetAttributes"] = "", ["GetApplication"] = "",
        ["GetInterfaces"] = "", ["GetLocale"] = "u",
        ["GetExtents"] = "u", ["GetPosition"] = "u", ["GetSize"] = "", ["Contains"] = "iiu", ["GetAccessibleAtPoint"] = "iiu",
        ["GetLayer"] = "", ["GetMDIZOrder"] = "", ["GetAlpha"] = "", ["GrabFocus"] = "",
        ["GetName"] = "i", ["GetLocalizedName"] = "i", ["GetDescription"] = "i", ["GetKeyBinding"] = "i", ["GetActions"] = "",
        ["DoAction"] = "i",
    };

    public string Path => "/org/a11y/atspi";
    /// <summary>
    /// With child paths handled here, calls for every node arrive at this one handler. Nothing is
    /// registered or removed when the tree changes; Handle resolves the path anew on each call.
    /// </summary>
    public bool HandlesChildPaths => true;

    public string BusName => busName;

    /// <summary>The desktop's object the registry embedded the application in (the root's parent).</summary>
    public (string Bus, string Path) Desktop { get; set; } = ("", AtSpi.NullPath);

    /// <summary>Set by the registry through Application.Id.</summary>
    public int ApplicationId { get; private set; }

    /// <summary>Where activations and focus requests go; null until the game starts serving.</summary>
    public IAccessibleRequests? Requests { get; set; }

    /// <summary>Calls answered; read by tests and for the figures under a flood.</summary>
    public long Answered => Interlocked.Read(ref answered);

    /// <summary>
    /// Written and read through Interlocked, because the reader of Answered may be on another
    /// thread than the receive loop.
    /// </summary>
    private long answered;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        // Reply sends only after the whole body is written, so an exception during writing leaves
        // the call unanswered and an error can still be returned. The ReplySent test keeps a call
        // that failed after its reply from getting a second one.
        try
        {
            Handle(context);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException
            or DBusExceptionBase or KeyNotFoundException)
        {
            // A malformed call (wrong arguments for the member) is the caller's fault, never the game's.
            if (!context.ReplySent && !context.NoReplyExpected) context.ReplyError(AtSpi.InvalidArgs, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else went wrong answering one call stays with that call: the connection, and the game, go on.
            if (!context.ReplySent && !context.NoReplyExpected) context.ReplyError("org.freedesktop.DBus.Error.Failed", e.Message);
        }
        // Reached after a caught exception as well, so calls answered with an error count too.
        Interlocked.Increment(ref answered);
        // The work is finished before this returns, so the next call on the receive loop waits for
        // it. Anything slow added to a handler holds up the whole connection.
        return ValueTask.CompletedTask;
    }

    private void Handle(MethodContext context)
    {
        var request = context.Request;
        var path = request.PathAsString ?? "";
        if (context.IsDBusIntrospectRequest)
        {
            // Comes before the path is resolved, so introspection is answered here for any path,
            // including one that names no living node.
            Introspection.Reply(context, path, tree());
            return;
        }
        if (path == AtSpi.CachePath)
        {
            // The cache object is not part of the tree and offers this one member. The interface
            // must be named here, unlike on the other objects, where it may be left out.
            if (request.InterfaceAsString == AtSpi.Cache && request.MemberAsString == "GetItems") ReplyCacheItems(context);
            else context.ReplyUnknownMethodError();
            return;
        }
        // Read once and kept in the target. A second read later in the call could return a newer
        // tree in which the node has moved or gone.
        var current = tree();
        Target target;
        // The root is found even while no tree is published, so a client can reach the application
        // before the first frame. Node paths fail until then.
        if (path == AtSpi.RootPath) target = new Target(null, current);
        else if (AtSpi.IdOf(path) is { } id && current?.Find(id) is { } node) target = new Target(node, current);
        else
        {
            context.ReplyError(AtSpi.UnknownObject, $"No such object: {path}");
            return;
        }

        var iface = request.InterfaceAsString;
        // Members missing from Arguments skip the signature check below. That suits those answered
        // without reading the body, such as ScrollTo; a new member that reads arguments needs an
        // entry in the table.
        var member = request.MemberAsString ?? "";
        // The body is read by position: one of another shape would be read as garbage.
        if (Arguments.TryGetValue(member, out var expected) && (request.SignatureAsString ?? "") != expected)
        {
            context.ReplyError(AtSpi.InvalidArgs, $"{member} takes ({expected}), not ({request.SignatureAsString})");
            return;
        }
        // D-Bus lets a caller leave the interface out. The groups are then tried in this order,
        // and a handler returns false without replying when the member is not its own, so that the
        // next can try. A handler that returns true has replied, which is why the branches are
        // empty. Properties calls must name their interface, so a bare "Get" ends as an unknown
        // method.
        if (iface == AtSpi.Properties) HandleProperties(context, target);
        else if (iface is AtSpi.Accessible or null && HandleAccessible(context, target, member)) { }
        else if (iface is AtSpi.Application or null && target.IsApplication && HandleApplication(context, target, member)) { }
        else if (iface is AtSpi.Component or null && !target.IsApplication && HandleComponent(context, target, member)) { }
        else if (iface is AtSpi.Action or null && target.HasAction && HandleAction(context, target, member)) { }
        else context.ReplyUnknownMethodError();
    }

    /// <summary>One object of one frame: the application root (no node) or a node of the tree.</summary>
    private readonly record struct Target(AccessibleNode? Node, AccessibleTree? Tree)
    {
        public bool IsApplication => Node == null;

        public bool HasAction => Node != null && AtSpi.HasAction(Node.Role);

        public string Path => Node == null ? AtSpi.RootPath : AtSpi.PathOf(Node.Id);

        public uint Role => Node == null ? AtSpi.Roles.Application : AtSpi.Role(Node.Role);

        /// <summary>
        /// Falls back to English while there is no tree to ask.
        /// </summary>
        public string Language => Tree?.Language ?? "en";

        /// <summary>
        /// Also decides which properties can be read: Get and GetAll check the requested interface
        /// against this list.
        /// </summary>
        public IReadOnlyList<string> Interfaces => Node == null ? [AtSpi.Accessible, AtSpi.Application] : AtSpi.InterfacesOf(Node);

        /// <summary>The paths of its children that are in this frame's tree.</summary>
        public IEnumerable<string> Children
        {
            get
            {
                // The frame is listed only if the tree holds it, so the application has either one
                // child or none.
                if (Node == null) return Tree?.Find(AccessibleTree.RootId) != null ? [AtSpi.PathOf(AccessibleTree.RootId)] : [];
                // Tree cannot be null here, because a target with a node is only ever built from
                // the tree that the node was found in.
                var nodes = Tree!.Nodes;
                // Child ids without a node are skipped. GetChildAtIndex, ChildCount and
                // IndexInParent all rest on this same filtering, so their numbers agree.
                return Node.Children.Where(nodes.ContainsKey).Select(AtSpi.PathOf);
            }
        }
    }

    // ---- Accessible

    private bool HandleAccessible(MethodContext context, Target t, string member)
    {
        switch (member)
        {
            case "GetChildAtIndex":
            {
                var index = context.Request.GetBodyReader().ReadInt32();
                // An index out of range is answered with the null reference, not an error: with
                // three children, index 3 gives an empty bus name and the null path.
                var child = index >= 0 ? t.Children.ElementAtOrDefault(index) : null;
                ReplyReference(context, child == null ? ("", AtSpi.NullPath) : (busName, child));
                return true;
            }
            case "GetChildren":
            {
                Reply(context, "a(so)", (ref MessageWriter w) =>
                {
                    var array = w.WriteArrayStart(DBusType.Struct);
                    foreach (var c in t.Children) WriteReference(ref w, busName, c);
                    w.WriteArrayEnd(array);
                });
                return true;
            }
            case "GetIndexInParent":
                ReplyInt32(context, IndexInParent(t));
                return true;
            case "GetRelationSet":
            {
                Reply(context, "a(ua(so))", (ref MessageWriter w) =>
                {
                    // Starts and ends the array with nothing between, which is a valid empty list:
                    // no relations are reported for any object.
                    w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
                });
                return true;
            }
            case "GetRole":
                ReplyUInt32(context, t.Role);
                return true;
            case "GetRoleName":
                ReplyString(context, AtSpi.RoleName(t.Role));
                return true;
            case "GetLocalizedRoleName":
                ReplyString(context, AtSpi.LocalizedRoleName(t.Role, t.Language));
                return true;
            case "GetState":
            {
                Reply(context, "au", (ref MessageWriter w) =>
                {
                    WriteStates(ref w, t);
                });
                return true;
            }
            case "GetAttributes":
            {
                Reply(context, "a{ss}", (ref MessageWriter w) =>
                {
                    var d = w.WriteDictionaryStart();
                    w.WriteDictionaryEntryStart();
                    w.WriteString("toolkit");
                    w.WriteString("Quillmarsh");
                    // Marks alerts as a live region, so that a screen reader can announce them
                    // without the focus moving there; "polite" asks it to finish what it is saying
                    // first.
                    if (t.Node?.Role == AccessibleRole.Alert)
                    {
                        w.WriteDictionaryEntryStart();
                        w.WriteString("container-live");
                        w.WriteString("polite");
                    }
                    w.WriteDictionaryEnd(d);
                });
                return true;
            }
            case "GetApplication":
                ReplyReference(context, (busName, AtSpi.RootPath));
                return true;
            case "GetInterfaces":
            {
                Reply(context, "as", (ref MessageWriter w) =>
                {
                    w.WriteArray(t.Interfaces.ToArray());
                });
                return true;
            }
        }
        return false;
    }

    private static int IndexInParent(Target t)
    {
        if (t.Node == null) return -1;
        if (t.Node.Id == AccessibleTree.RootId) return 0;
        // Counts positions among the children still in the tree, as Children does. If the parent
        // lists 4, 7 and 9 and node 7 is gone, node 9 has index 1, and GetChildAtIndex(1) returns
        // it. The result is -1 when the parent is gone or does not list the node.
        return t.Tree?.Find(t.Node.Parent) is { } parent
            ? parent.Children.Where(c => t.Tree.Nodes.ContainsKey(c)).ToList().IndexOf(t.Node.Id)
            : -1;
    }

    /// <summary>
    /// The frame is tested before the lookup because its parent is the application, which is no
    /// node of the tree. A node whose parent has gone gets the null reference instead of a path
    /// that would answer with an error.
    /// </summary>
    private (string Bus, string Path) ParentOf(Target t) =>
        t.Node == null ? Desktop
        : t.Node.Id == AccessibleTree.RootId ? (busName, AtSpi.RootPath)
        : t.Tree?.Find(t.Node.Parent) != null ? (busName, AtSpi.PathOf(t.Node.Parent))
        : ("", AtSpi.NullPath);

    private static void WriteStates(ref MessageWriter w, Target t)
    {
        // The state set is 64 bits wide but travels as two 32-bit words, the low one first. A set
        // with only bit 33 on is sent as 0, 2. The application reports no states, yet still sends
        // both words.
        var bits = t.Node == null ? 0 : AtSpi.StateSet(t.Node.States);
        w.WriteArray(new[] { (uint)bits, (uint)(bits >> 32) });
    }

    // ---- Application

    private bool HandleApplication(MethodContext context, Target t, string member)
    {
        if (member != "GetLocale") return false;
        ReplyString(context, Locale(t.Language));
        return true;
    }

    /// <summary>
    /// Turns a language tag into a POSIX locale name. Only the two languages listed get a region
    /// and encoding added; others just have the separator changed, so "pt-BR" becomes "pt_BR".
    /// </summary>
    private static string Locale(string language) => language switch
    {
        "ja" => "ja_JP.UTF-8",
        "en" => "en_US.UTF-8",
        _ => language.Replace('-', '_'),
    };

    // ---- Component

    private bool HandleComponent(MethodContext context, Target t, string member)
    {
        // Not null, since Handle sends only targets that are not the application here.
        var node = t.Node!;
        switch (member)
        {
            case "GetExtents":
            {
                var r = Extents(t, context.Request.GetBodyReader().ReadUInt32());
                Reply(context, "(iiii)", (ref MessageWriter w) =>
                {
                    w.WriteStructureStart();
                    w.WriteInt32(r.X);
                    w.WriteInt32(r.Y);
                    w.WriteInt32(r.Width);
                    w.WriteInt32(r.Height);
                });
                return true;
            }
            case "GetPosition":
            {
                var r = Extents(t, context.Request.GetBodyReader().ReadUInt32());
                ReplyPair(context, r.X, r.Y);
                return true;
            }
            case "GetSize":
            {
                // The size is the same in every coordinate system, so the simplest one is used and
                // no window or parent lookup is needed.
                var r = Extents(t, AtSpi.CoordWindow);
                ReplyPair(context, r.Width, r.Height);
                return true;
            }
            case "Contains":
            {
                var reader = context.Request.GetBodyReader();
                var (x, y, coords) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                var r = Extents(t, coords);
                // The right and bottom edges are outside: a box at x 10 with width 20 holds 10 to
                // 29. Neighbours that share an edge therefore never both claim a point, and a box
                // with no width or height holds none.
                ReplyBool(context, x >= r.X && y >= r.Y && x < r.X + r.Width && y < r.Y + r.Height);
                return true;
            }
            case "GetAccessibleAtPoint":
            {
                var reader = context.Request.GetBodyReader();
                var (x, y, coords) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                // Node bounds are in window coordinates, so the point is converted once here and
                // the search compares it with them directly.
                var (wx, wy) = ToWindow(t, x, y, coords);
                var hit = Deepest(t.Tree!, node, wx, wy);
                ReplyReference(context, hit == null ? ("", AtSpi.NullPath) : (busName, AtSpi.PathOf(hit.Id)));
                return true;
            }
            case "GetLayer":
                ReplyUInt32(context, node.Id == AccessibleTree.RootId ? AtSpi.LayerWindow : AtSpi.LayerWidget);
                return true;
            case "GetMDIZOrder":
            {
                Reply(context, "n", (ref MessageWriter w) =>
                {
                    w.WriteInt16(0);
                });
                return true;
            }
            case "GetAlpha":
            {
                Reply(context, "d", (ref MessageWriter w) =>
                {
                    w.WriteDouble(1);
                });
                return true;
            }
            case "GrabFocus":
            {
                // Admit comes last, so a request for an object that cannot take the focus uses up
                // no token. The reply is settled before the request is handed over: true means
                // that it was let through, not that the focus has moved.
                var take = node.States.HasFlag(AccessibleStates.Focusable) && Admit();
                if (take) Requests?.Focus(node.Id);
                ReplyBool(context, take);
                return true;
            }
            case "SetExtents" or "SetPosition" or "SetSize" or "ScrollTo" or "ScrollToPoint":
                // The game lays itself out: nothing of it moves at a client's word.
                ReplyBool(context, false);
                return true;
        }
        return false;
    }

    private readonly record struct Box(int X, int Y, int Width, int Height);

    /// <summary>
    /// Gives a node's box in the coordinates asked for. A node at (30, 20) in a window at (100, 50)
    /// on the screen is at (130, 70) in screen coordinates, and at (20, 15) relative to a parent at
    /// (10, 5). Any other value of coords, or a missing tree or parent, leaves window coordinates.
    /// </summary>
    private static Box Extents(Target t, uint coords)
    {
        var b = t.Node!.Bounds;
        float x = b.X, y = b.Y;
        if (coords == AtSpi.CoordScreen && t.Tree != null)
        {
            x += t.Tree.WindowOnScreen.X;
            y += t.Tree.WindowOnScreen.Y;
        }
        else if (coords == AtSpi.CoordParent && t.Tree?.Find(t.Node.Parent) is { } parent)
        {
            x -= parent.Bounds.X;
            y -= parent.Bounds.Y;
        }
        // Position and size are rounded separately, so the right edge is not always the rounded
        // true edge: x 10.4 with width 20.4 gives 10 and 20, ending at 30, while the true edge is
        // 30.8. MathF.Round takes exact halves to the even number, so 2.5 becomes 2.
        return new Box((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(b.Width), (int)MathF.Round(b.Height));
    }

    /// <summary>
    /// The reverse of the shift in Extents, and the two must change together. With the window at
    /// (100, 50), the screen point (130, 70) becomes (30, 20). When the tree or parent is missing,
    /// the point is taken as already in window coordinates.
    /// </summary>
    private static (float X, float Y) ToWindow(Target t, int x, int y, uint coords) => coords switch
    {
        AtSpi.CoordScreen when t.Tree != null => (x - t.Tree.WindowOnScreen.X, y - t.Tree.WindowOnScreen.Y),
        AtSpi.CoordParent when t.Tree?.Find(t.Node!.Parent) is { } parent => (x + parent.Bounds.X, y + parent.Bounds.Y),
        _ => (x, y),
    };

    /// <summary>The deepest object at a point, under and including <paramref name="from"/>; the last drawn (last child) on top.</summary>
    private static AccessibleNode? Deepest(AccessibleTree tree, AccessibleNode from, float x, float y)
    {
        static bool Inside(AccessibleNode n, float x, float y) =>
            x >= n.Bounds.X && y >= n.Bounds.Y && x < n.Bounds.XMax && y < n.Bounds.YMax;
        // A point outside the starting node ends the search, even if one of its children reaches
        // beyond its bounds and covers the point.
        if (!Inside(from, x, y)) return null;
        var at = from;
        // Each step goes one level down, and no path is longer than the number of nodes. The bound
        // ends the loop even if child lists formed a cycle.
        for (var depth = 0; depth < tree.Nodes.Count; depth++)
        {
            // Takes the topmost child and never returns to its siblings, so an object covered by a
            // later sibling is not found even if it has deeper descendants. Ids without a node
            // come back as null and are passed over.
            var next = at.Children.Select(tree.Find).LastOrDefault(c => c != null && Inside(c, x, y));
            if (next == null) break;
            at = next;
        }
        return at;
    }

    // ---- Action

    private bool HandleAction(MethodContext context, Target t, string member)
    {
        switch (member)
        {
            case "GetName":
                // Every node with an action has exactly one, so the index is read but does not
                // affect the answer. The name stays "click" in each language, and GetLocalizedName
                // gives the translated one.
                _ = context.Request.GetBodyReader().ReadInt32();
                ReplyString(context, "click");
                return true;
            case "GetLocalizedName":
                _ = context.Request.GetBodyReader().ReadInt32();
                ReplyString(context, ActionName(t.Language));
                return true;
            case "GetDescription":
                _ = context.Request.GetBodyReader().ReadInt32();
                ReplyString(context, ActionDescription(t.Language));
                return true;
            case "GetKeyBinding":
                _ = context.Request.GetBodyReader().ReadInt32();
                ReplyString(context, "Return");
                return true;
            case "GetActions":
            {
                Reply(context, "a(sss)", (ref MessageWriter w) =>
                {
                    var array = w.WriteArrayStart(DBusType.Struct);
                    w.WriteStructureStart();
                    w.WriteString(ActionName(t.Language));
                    w.WriteString(ActionDescription(t.Language));
                    w.WriteString("Return");
                    w.WriteArrayEnd(array);
                });
                return true;
            }
            case "DoAction":
            {
                var index = context.Request.GetBodyReader().ReadInt32();
                // Only index 0 exists. The checks run before Admit, so a wrong index or a disabled
                // object does not use up the allowance of valid requests.
                var take = index == 0 && t.Node!.States.HasFlag(AccessibleStates.Enabled) && Admit();
                if (take) Requests?.Activate(t.Node!.Id);
                ReplyBool(context, take);
                return true;
            }
        }
        return false;
    }

    private static string ActionName(string language) => language == "ja" ? "クリック" : "click";

    private static string ActionDescription(string language) => language == "ja" ? "タップする" : "Taps it";

    /// <summary>Whether one more request for the game may go through now (a flood of them cannot fill the main loop).</summary>
    private bool Admit()
    {
        lock (requestGate)
        {
            var now = Stopwatch.GetTimestamp();
            // Adds the tokens earned since the last call, up to the burst. At 32 a second an empty
            // bucket earns one token in about 31 ms and is full again after half a second; a
            // longer pause earns nothing more.
            requestTokens = Math.Min(RequestBurst, requestTokens + Stopwatch.GetElapsedTime(requestRefilled, now).TotalSeconds * RequestsPerSecond);
            // Moves on even when the request is then refused. No time is lost by that, because the
            // fraction earned so far stays in requestTokens, and repeated refusals still add up to
            // a whole token.
            requestRefilled = now;
            if (requestTokens < 1) return false;
            requestTokens--;
            return true;
        }
    }

    // ---- Properties

    private void HandleProperties(MethodContext context, Target t)
    {
        // The reader moves forward through the body, so the interface name, the property name and
        // any value must be read in that order.
        var reader = context.Request.GetBodyReader();
        switch (context.Request.MemberAsString)
        {
            case "Get":
            {
                var (iface, name) = (reader.ReadString(), reader.ReadString());
                // Both tests are needed: the object must offer the interface, and the interface
                // must have the property. Asking a node that does not list the Value interface for
                // CurrentValue is answered with the unknown-property error.
                if (!t.Interfaces.Contains(iface) || !PropertyNames(iface).Contains(name))
                {
                    context.ReplyError(AtSpi.UnknownProperty, $"No property {iface}.{name}");
                    return;
                }
                Reply(context, "v", (ref MessageWriter w) => WriteProperty(ref w, t, iface, name));
                return;
            }
            case "GetAll":
            {
                var iface = reader.ReadString();
                Reply(context, "a{sv}", (ref MessageWriter w) =>
                {
                    var d = w.WriteDictionaryStart();
                    // An interface that the object does not offer gives an empty dictionary, where
                    // Get would give an error.
                    if (t.Interfaces.Contains(iface))
                    {
                        foreach (var name in PropertyNames(iface))
                        {
                            w.WriteDictionaryEntryStart();
                            w.WriteString(name);
                            WriteProperty(ref w, t, iface, name);
                        }
                    }
                    w.WriteDictionaryEnd(d);
                });
                return;
            }
            case "Set":
            {
                var (iface, name) = (reader.ReadString(), reader.ReadString());
                // Id on the application is the one property that can be written. The value is kept
                // in ApplicationId and returned by later Get and GetAll calls.
                if (t.IsApplication && iface == AtSpi.Application && name == "Id")
                {
                    ApplicationId = reader.ReadVariantValue().GetInt32();
                    // A successful Set has no result, so the reply is an empty message that only
                    // confirms it.
                    if (!context.NoReplyExpected) Reply(context, "", static (ref MessageWriter _) => { });
                    return;
                }
                context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", $"{iface}.{name} cannot be set");
                return;
            }
        }
        context.ReplyUnknownMethodError();
    }

    /// <summary>
    /// Get checks names against these lists and GetAll walks through them. Each name needs a
    /// matching case in WriteProperty: GetAll has already written the name when it asks for the
    /// value, so a missing case would leave an entry without one and break the message.
    /// </summary>
    private static string[] PropertyNames(string iface) => iface switch
    {
        AtSpi.Accessible => ["Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText"],
        AtSpi.Application => ["ToolkitName", "Version", "AtspiVersion", "Id"],
        AtSpi.Action => ["NActions"],
        AtSpi.Value => ["MinimumValue", "MaximumValue", "MinimumIncrement", "CurrentValue", "Text"],
        _ => [],
    };

    /// <summary>
    /// Writes one property as a variant, which is a type signature followed by the value. Returns
    /// false, with nothing written, when the pair is not known or a Value property is asked of a
    /// node without a value.
    /// </summary>
    private bool WriteProperty(ref MessageWriter w, Target t, string iface, string name)
    {
        var node = t.Node;
        switch (iface, name)
        {
            case (AtSpi.Accessible, "Name"):
                w.WriteVariantString(node?.Name ?? "Quillmarsh");
                return true;
            case (AtSpi.Accessible, "Description"):
                w.WriteVariantString(node?.Description ?? "");
                return true;
            case (AtSpi.Accessible, "HelpText"):
                w.WriteVariantString("");
                return true;
            case (AtSpi.Accessible, "Parent"):
            {
                var (bus, path) = ParentOf(t);
                // The WriteVariant methods write the signature themselves. A reference is written
                // by hand, so its signature has to come first.
                w.WriteSignature("(so)");
                WriteReference(ref w, bus, path);
                return true;
            }
            case (AtSpi.Accessible, "ChildCount"):
                w.WriteVariantInt32(t.Children.Count());
                return true;
            case (AtSpi.Accessible, "Locale"):
                w.WriteVariantString(Locale(t.Language));
                return true;
            case (AtSpi.Accessible, "AccessibleId"):
                w.WriteVariantString(node == null ? "quillmarsh" : "quillmarsh-" + node.Id.ToString(CultureInfo.InvariantCulture));
                return true;
            case (AtSpi.Application, "ToolkitName"):
                w.WriteVariantString("Quillmarsh");
                return true;
            case (AtSpi.Application, "Version"):
                w.WriteVariantString(version);
                return true;
            case (AtSpi.Application, "AtspiVersion"):
                w.WriteVariantString(AtSpi.ProtocolVersion);
                return true;
            case (AtSpi.Application, "Id"):
                w.WriteVariantInt32(ApplicationId);
                return true;
            case (AtSpi.Action, "NActions"):
                w.WriteVariantInt32(1);
                return true;
            case (AtSpi.Value, _) when node?.Value is { } v:
                switch (name)
                {
                    case "MinimumValue": w.WriteVariantDouble(v.Minimum); return true;
                    case "MaximumValue": w.WriteVariantDouble(v.Maximum); return true;
                    case "MinimumIncrement": w.WriteVariantDouble(v.Step); return true;
                    case "CurrentValue": w.WriteVariantDouble(v.Current); return true;
                    case "Text": w.WriteVariantString(v.Text); return true;
                }
                return false;
        }
        return false;
    }

    // ---- Cache: every object at once, for clients that fill their cache in one call

    private void ReplyCacheItems(MethodContext context)
    {
        // Taken once for the whole list, so parents, indexes and child counts fit each other.
        // Without a tree the list holds the application alone.
        var current = tree();
        Reply(context, "a((so)(so)(so)iiassusau)", (ref MessageWriter w) =>
        {
            var array = w.WriteArrayStart(DBusType.Struct);
            var targets = new List<Target> { new(null, current) };
            if (current != null) targets.AddRange(current.Nodes.Values.Select(n => new Target(n, current)));
            foreach (var t in targets)
            {
                // The fields must follow the order of the signature: object, application, parent,
                // index in parent, child count, interfaces, name, role, description and states.
                // The index and count come from the same helpers as the single calls, so a cached
                // answer agrees with a direct one for the same tree.
                w.WriteStructureStart();
                WriteReference(ref w, busName, t.Path);
                WriteReference(ref w, busName, AtSpi.RootPath);
                var (parentBus, parentPath) = ParentOf(t);
                WriteReference(ref w, parentBus, parentPath);
                w.WriteInt32(IndexInParent(t));
                w.WriteInt32(t.Children.Count());
                w.WriteArray(t.Interfaces.ToArray());
                w.WriteString(t.Node?.Name ?? "Quillmarsh");
                w.WriteUInt32(t.Role);
                w.WriteString(t.Node?.Description ?? "");
                WriteStates(ref w, t);
            }
            w.WriteArrayEnd(array);
        });
    }

    // ---- replies

    /// <summary>Writes part of a message. The writer is a struct that keeps its place: it is always passed by reference.</summary>
    internal delegate void Body(ref MessageWriter w);

    /// <summary>
    /// Builds and sends a whole reply. The body must write exactly the values that the signature
    /// announces, in that order. If it throws, nothing has been sent, the writer is still disposed,
    /// and HandleMethodAsync can answer with an error.
    /// </summary>
    private static void Reply(MethodContext context, string signature, Body body)
    {
        var w = context.CreateReplyWriter(signature);
        try
        {
            body(ref w);
            context.Reply(w.CreateMessage());
        }
        finally
        {
            w.Dispose();
        }
    }

    internal static void WriteReference(ref MessageWriter w, string bus, string path)
    {
        // Aligns the writer for a struct. D-Bus structs carry no end marker, so there is no
        // matching end call.
        w.WriteStructureStart();
        w.WriteString(bus);
        w.WriteObjectPath(path);
    }

    private static void ReplyReference(MethodContext context, (string Bus, string Path) reference)
    {
        Reply(context, "(so)", (ref MessageWriter w) =>
        {
            WriteReference(ref w, reference.Bus, reference.Path);
        });
    }

    private static void ReplyString(MethodContext context, string value) =>
        Reply(context, "s", (ref MessageWriter w) => w.WriteString(value));

    private static void ReplyInt32(MethodContext context, int value) =>
        Reply(context, "i", (ref MessageWriter w) => w.WriteInt32(value));

    private static void ReplyUInt32(MethodContext context, uint value) =>
        Reply(context, "u", (ref MessageWriter w) => w.WriteUInt32(value));

    private static void ReplyBool(MethodContext context, bool value) =>
        Reply(context, "b", (ref MessageWriter w) => w.WriteBool(value));

    private static void ReplyPair(MethodContext context, int a, int b)
    {
        // The signature is two separate integers, not a struct, so no structure start is written
        // here, unlike in GetExtents.
        Reply(context, "ii", (ref MessageWriter w) =>
        {
            w.WriteInt32(a);
            w.WriteInt32(b);
        });
    }
}
