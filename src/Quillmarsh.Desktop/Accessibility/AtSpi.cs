using Quillmarsh.Engine.Accessibility;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>
/// The names and numbers of AT-SPI 2 the game speaks: bus names, object paths, interfaces, and the role, state,
/// coordinate and layer enumerations. The numbers are AT-SPI's own (AtspiRole, AtspiStateType, AtspiCoordType and
/// AtspiComponentLayer in at-spi2-core), which every client compares against.
/// </summary>
internal static class AtSpi
{
    public const string StatusBusName = "org.a11y.Bus";
    public const string StatusPath = "/org/a11y/bus";
    public const string StatusInterface = "org.a11y.Status";
    public const string BusInterface = "org.a11y.Bus";

    public const string RegistryName = "org.a11y.atspi.Registry";
    public const string ObjectPrefix = "/org/a11y/atspi/accessible/";
    public const string RootPath = "/org/a11y/atspi/accessible/root";
    public const string NullPath = "/org/a11y/atspi/null";
    public const string CachePath = "/org/a11y/atspi/cache";
    public const string RegistryPath = "/org/a11y/atspi/registry";
    public const string RegistryInterface = "org.a11y.atspi.Registry";

    public const string Accessible = "org.a11y.atspi.Accessible";
    public const string Application = "org.a11y.atspi.Application";
    public const string Component = "org.a11y.atspi.Component";
    public const string Action = "org.a11y.atspi.Action";
    public const string Value = "org.a11y.atspi.Value";
    public const string Socket = "org.a11y.atspi.Socket";
    public const string Cache = "org.a11y.atspi.Cache";
    public const string Properties = "org.freedesktop.DBus.Properties";
    public const string Introspectable = "org.freedesktop.DBus.Introspectable";
    public const string Peer = "org.freedesktop.DBus.Peer";

    public const string ObjectEvents = "org.a11y.atspi.Event.Object";
    public const string WindowEvents = "org.a11y.atspi.Event.Window";
    public const string FocusEvents = "org.a11y.atspi.Event.Focus";

    /// <summary>The error a client gets for an object that is not (or no longer) there.</summary>
    public const string UnknownObject = "org.freedesktop.DBus.Error.UnknownObject";
    public const string UnknownMethod = "org.freedesktop.DBus.Error.UnknownMethod";
    public const string UnknownProperty = "org.freedesktop.DBus.Error.UnknownProperty";
    public const string InvalidArgs = "org.freedesktop.DBus.Error.InvalidArgs";

    /// <summary>The version of the protocol this bridge speaks (Application.AtspiVersion).</summary>
    public const string ProtocolVersion = "2.1";

    public static string PathOf(int id) => ObjectPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The node id of an object path, or null for the application root and anything not ours.</summary>
    public static int? IdOf(string path) =>
        path.StartsWith(ObjectPrefix, StringComparison.Ordinal)
        && int.TryParse(path.AsSpan(ObjectPrefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;

    /// <summary>AtspiRole values.</summary>
    public static class Roles
    {
        // A message line takes no focus and blocks nothing: AT-SPI's notification, which screen readers read as it
        // shows (Orca 43 reads no other role so), where an alert is a window that takes the focus.
        public const uint Notification = 101;
        public const uint Dialog = 16;
        public const uint Frame = 23;
        public const uint Image = 27;
        public const uint Panel = 39;
        public const uint PushButton = 43;
        public const uint Slider = 51;
        public const uint SpinButton = 52;
        public const uint ToggleButton = 62;
        public const uint Application = 75;
    }

    /// <summary>AtspiStateType values: bit n of the 64-bit state set.</summary>
    public static class States
    {
        public const int Active = 1;
        public const int Checked = 4;
        public const int Enabled = 8;
        public const int Focusable = 11;
        public const int Focused = 12;
        public const int Modal = 16;
        public const int Sensitive = 24;
        public const int Showing = 25;
        public const int Visible = 30;
        public const int Checkable = 41;
    }

    /// <summary>
    /// Whether a listener the registry holds for <paramref name="registered"/> ("Object:Announcement:",
    /// "Object:", "" for everything) hears announcements.
    /// </summary>
    public static bool HearsAnnouncements(string registered)
    {
        const string announcement = "Object:Announcement";
        var prefix = registered.TrimEnd(':');
        return announcement.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
            && (prefix.Length == 0 || prefix.Length == announcement.Length || announcement[prefix.Length] == ':');
    }

    /// <summary>AtspiCoordType.</summary>
    public const uint CoordScreen = 0, CoordWindow = 1, CoordParent = 2;

    /// <summary>AtspiComponentLayer: a top-level window's layer, and a widget's on it.</summary>
    public const uint LayerWindow = 7, LayerWidget = 3;

    /// <summary>AtspiLive: how an announcement interrupts (polite: after what is being read).</summary>
    public const int LivePolite = 1;

    public static uint Role(AccessibleRole role) => role switch
    {
        AccessibleRole.Frame => Roles.Frame,
        AccessibleRole.Panel => Roles.Panel,
        AccessibleRole.Dialog => Roles.Dialog,
        AccessibleRole.Alert => Roles.Notification,
        AccessibleRole.PushButton => Roles.PushButton,
        AccessibleRole.ToggleButton => Roles.ToggleButton,
        AccessibleRole.SpinButton => Roles.SpinButton,
        AccessibleRole.Slider => Roles.Slider,
        AccessibleRole.Image => Roles.Image,
        _ => Roles.Panel,
    };

    /// <summary>Whether its one action (a tap) is offered: everything but the groups and the message.</summary>
    public static bool HasAction(AccessibleRole role) =>
        role is not (AccessibleRole.Frame or AccessibleRole.Panel or AccessibleRole.Dialog or AccessibleRole.Alert);

    /// <summary>The interfaces a node's object has.</summary>
    public static IReadOnlyList<string> InterfacesOf(AccessibleNode node)
    {
        var interfaces = new List<string> { Accessible, Component };
        if (HasAction(node.Role)) interfaces.Add(Action);
        if (node.Value != null) interfaces.Add(Value);
        return interfaces;
    }

    /// <summary>The role's name as GetRoleName gives it (AT-SPI's own, lower case with spaces).</summary>
    public static string RoleName(uint role) => role switch
    {
        Roles.Notification => "notification",
        Roles.Dialog => "dialog",
        Roles.Frame => "frame",
        Roles.Image => "image",
        Roles.PushButton => "push button",
        Roles.Slider => "slider",
        Roles.SpinButton => "spin button",
        Roles.ToggleButton => "toggle button",
        Roles.Application => "application",
        _ => "panel",
    };

    /// <summary>The role's name in the game's language, for GetLocalizedRoleName.</summary>
    public static string LocalizedRoleName(uint role, string language) => language != "ja" ? RoleName(role) : role switch
    {
        Roles.Notification => "通知",
        Roles.Dialog => "ダイアログ",
        Roles.Frame => "フレーム",
        Roles.Image => "画像",
        Roles.PushButton => "ボタン",
        Roles.Slider => "スライダー",
        Roles.SpinButton => "スピンボタン",
        Roles.ToggleButton => "トグルボタン",
        Roles.Application => "アプリケーション",
        _ => "パネル",
    };

    /// <summary>The AT-SPI state bits of a node, as the two 32-bit words GetState returns.</summary>
    public static ulong StateSet(AccessibleStates s)
    {
        ulong bits = 0;
        void Set(bool on, int bit)
        {
            if (on) bits |= 1UL << bit;
        }
        Set(s.HasFlag(AccessibleStates.Focusable), States.Focusable);
        Set(s.HasFlag(AccessibleStates.Focused), States.Focused);
        Set(s.HasFlag(AccessibleStates.Checkable), States.Checkable);
        Set(s.HasFlag(AccessibleStates.Checked), States.Checked);
        Set(s.HasFlag(AccessibleStates.Enabled), States.Enabled);
        Set(s.HasFlag(AccessibleStates.Enabled), States.Sensitive);
        Set(s.HasFlag(AccessibleStates.Showing), States.Showing);
        Set(s.HasFlag(AccessibleStates.Visible), States.Visible);
        Set(s.HasFlag(AccessibleStates.Active), States.Active);
        Set(s.HasFlag(AccessibleStates.Modal), States.Modal);
        return bits;
    }

    /// <summary>The names StateChanged events carry for the game's states (enabled also changes sensitive).</summary>
    public static IEnumerable<(string Name, AccessibleStates State)> StateNames { get; } =
    [
        ("focused", AccessibleStates.Focused),
        ("focusable", AccessibleStates.Focusable),
        ("checked", AccessibleStates.Checked),
        ("checkable", AccessibleStates.Checkable),
        ("enabled", AccessibleStates.Enabled),
        ("sensitive", AccessibleStates.Enabled),
        ("showing", AccessibleStates.Showing),
        ("visible", AccessibleStates.Visible),
        ("active", AccessibleStates.Active),
        ("modal", AccessibleStates.Modal),
    ];
}
