/*
 * Answers introspection requests about the game's accessibility objects with XML describing their
 * interfaces and child paths. The interface descriptions are encoded once, when the type is
 * initialised, and shared by every reply; only child lists and the choice of interfaces depend on
 * the request's path and the tree passed in. Reply compares the path with the fixed ones first,
 * then tries it as a node's. The XML only describes: a signature changed here must also change
 * where the call is answered, or browsing tools will build calls that don't fit.
 */
using System.Globalization;
using System.Text;
using Quillmarsh.Engine.Accessibility;
using Tmds.DBus.Protocol;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>What org.freedesktop.DBus.Introspectable says of the game's objects, for tools that browse a bus.</summary>
internal static class Introspection
{
    /// <summary>
    /// Serves the application root as well as the nodes, and is what Reply falls back on for an
    /// interface it has no other text for. GetState's "au" is an array of 32-bit words, since
    /// AT-SPI's state set is wider than one.
    /// </summary>
    private static readonly ReadOnlyMemory<byte> AccessibleXml = Xml(AtSpi.Accessible, """
        <method name="GetChildAtIndex"><arg direction="in" name="index" type="i"/><arg direction="out" type="(so)"/></method>
        <method name="GetChildren"><arg direction="out" type="a(so)"/></method>
        <method name="GetIndexInParent"><arg direction="out" type="i"/></method>
        <method name="GetRelationSet"><arg direction="out" type="a(ua(so))"/></method>
        <method name="GetRole"><arg direction="out" type="u"/></method>
        <method name="GetRoleName"><arg direction="out" type="s"/></method>
        <method name="GetLocalizedRoleName"><arg direction="out" type="s"/></method>
        <method name="GetState"><arg direction="out" type="au"/></method>
        <method name="GetAttributes"><arg direction="out" type="a{ss}"/></method>
        <method name="GetApplication"><arg direction="out" type="(so)"/></method>
        <method name="GetInterfaces"><arg direction="out" type="as"/></method>
        <property name="Name" type="s" access="read"/>
        <property name="Description" type="s" access="read"/>
        <property name="HelpText" type="s" access="read"/>
        <property name="Parent" type="(so)" access="read"/>
        <property name="ChildCount" type="i" access="read"/>
        <property name="Locale" type="s" access="read"/>
        <property name="AccessibleId" type="s" access="read"/>
        """);

    /// <summary>
    /// Sent for the root path only, beside the accessible description. Id is the one property
    /// declared writable.
    /// </summary>
    private static readonly ReadOnlyMemory<byte> ApplicationXml = Xml(AtSpi.Application, """
        <method name="GetLocale"><arg direction="in" name="lctype" type="u"/><arg direction="out" type="s"/></method>
        <property name="ToolkitName" type="s" access="read"/>
        <property name="Version" type="s" access="read"/>
        <property name="AtspiVersion" type="s" access="read"/>
        <property name="Id" type="i" access="readwrite"/>
        """);

    /// <summary>
    /// GetExtents returns a single structure "(iiii)", while GetPosition and GetSize return two
    /// separate integers, so their reply signatures are "ii" and not "(ii)".
    /// </summary>
    private static readonly ReadOnlyMemory<byte> ComponentXml = Xml(AtSpi.Component, """
        <method name="Contains"><arg direction="in" name="x" type="i"/><arg direction="in" name="y" type="i"/><arg direction="in" name="coord_type" type="u"/><arg direction="out" type="b"/></method>
        <method name="GetAccessibleAtPoint"><arg direction="in" name="x" type="i"/><arg direction="in" name="y" type="i"/><arg direction="in" name="coord_type" type="u"/><arg direction="out" type="(so)"/></method>
        <method name="GetExtents"><arg direction="in" name="coord_type" type="u"/><arg direction="out" type="(iiii)"/></method>
        <method name="GetPosition"><arg direction="in" name="coord_type" type="u"/><arg direction="out" name="x" type="i"/><arg direction="out" name="y" type="i"/></method>
        <method name="GetSize"><arg direction="out" name="width" type="i"/><arg direction="out" name="height" type="i"/></method>
        <method name="GetLayer"><arg direction="out" type="u"/></method>
        <method name="GetMDIZOrder"><arg direction="out" type="n"/></method>
        <method name="GrabFocus"><arg direction="out" type="b"/></method>
        <method name="GetAlpha"><arg direction="out" type="d"/></method>
        """);

    /// <summary>
    /// The index arguments are signed, so a client can send a negative one as well as one past
    /// NActions.
    /// </summary>
    private static readonly ReadOnlyMemory<byte> ActionXml = Xml(AtSpi.Action, """
        <method name="GetDescription"><arg direction="in" name="index" type="i"/><arg direction="out" type="s"/></method>
        <method name="GetName"><arg direction="in" name="index" type="i"/><arg direction="out" type="s"/></method>
        <method name="GetLocalizedName"><arg direction="in" name="index" type="i"/><arg direction="out" type="s"/></method>
        <method name="GetKeyBinding"><arg direction="in" name="index" type="i"/><arg direction="out" type="s"/></method>
        <method name="GetActions"><arg direction="out" type="a(sss)"/></method>
        <method name="DoAction"><arg direction="in" name="index" type="i"/><arg direction="out" type="b"/></method>
        <property name="NActions" type="i" access="read"/>
        """);

    /// <summary>
    /// CurrentValue is declared read-only, so a browsing tool offers no way to set it. The numbers
    /// are doubles; Text is a string.
    /// </summary>
    private static readonly ReadOnlyMemory<byte> ValueXml = Xml(AtSpi.Value, """
        <property name="MinimumValue" type="d" access="read"/>
        <property name="MaximumValue" type="d" access="read"/>
        <property name="MinimumIncrement" type="d" access="read"/>
        <property name="CurrentValue" type="d" access="read"/>
        <property name="Text" type="s" access="read"/>
        """);

    /// <summary>
    /// One structure per cached object: three (bus name, path) references, two integers, the
    /// interface names, a string, the role number, another string and the state words.
    /// </summary>
    private static readonly ReadOnlyMemory<byte> CacheXml = Xml(AtSpi.Cache, """
        <method name="GetItems"><arg direction="out" type="a((so)(so)(so)iiassusau)"/></method>
        """);

    /// <summary>
    /// Each path gets exactly one reply. With a null tree the fixed paths still answer, listing
    /// "root" as the only object, while a node's path gets the unknown object error, as does an id
    /// no longer in the tree.
    /// </summary>
    public static void Reply(MethodContext context, string path, AccessibleTree? tree)
    {
        // A D-Bus path can't end in a slash, so the prefix is trimmed to give the parent's own
        // path. Its children are sorted as numbers before becoming text: ids 10, 2 and 1 are
        // listed as root, 1, 2, 10.
        var accessible = AtSpi.ObjectPrefix.TrimEnd('/');
        if (path == "/org/a11y/atspi")
            context.ReplyIntrospectXml([], ["accessible", "cache"]);
        else if (path == accessible)
            context.ReplyIntrospectXml([], ["root", .. (tree?.Nodes.Keys ?? []).Order().Select(i => i.ToString(CultureInfo.InvariantCulture))]);
        else if (path == AtSpi.CachePath)
            context.ReplyIntrospectXml([CacheXml], []);
        else if (path == AtSpi.RootPath)
            context.ReplyIntrospectXml([AccessibleXml, ApplicationXml], []);
        else if (AtSpi.IdOf(path) is { } id && tree?.Find(id) is { } node)
        {
            // An interface without a case of its own gets the accessible description, so one newly
            // added to InterfacesOf needs a case here, or the node would list Accessible twice.
            var interfaces = AtSpi.InterfacesOf(node).Select(i => i switch
            {
                AtSpi.Component => ComponentXml,
                AtSpi.Action => ActionXml,
                AtSpi.Value => ValueXml,
                _ => AccessibleXml,
            });
            context.ReplyIntrospectXml([.. interfaces], []);
        }
        else context.ReplyError(AtSpi.UnknownObject, $"No such object: {path}");
    }

    /// <summary>
    /// Neither argument is escaped, so both must already be valid inside XML.
    /// </summary>
    private static ReadOnlyMemory<byte> Xml(string name, string members) =>
        Encoding.UTF8.GetBytes($"<interface name=\"{name}\">\n{members}</interface>\n");
}
