using Quillmarsh.Engine.Accessibility;
using Tmds.DBus.Protocol;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>
/// Hands each key to the registry before the game acts on it, as toolkits do on X11: the registry passes it to the
/// screen reader's key listeners and answers whether one of them took it. That is how a reader such as Orca hears
/// its own modifier and commands at all.
/// </summary>
internal static class RegistryKeys
{
    public const string Path = "/org/a11y/atspi/registry/deviceeventcontroller";
    public const string Interface = "org.a11y.atspi.DeviceEventController";

    // The kinds of device event the registry tells apart.
    private const uint KeyPressed = 0, KeyReleased = 1;

    /// <summary>Asks the registry on <paramref name="connection"/>; <paramref name="answered"/> gets its answer (not taken when the call fails).</summary>
    public static void Offer(DBusConnection connection, RawKey key, Action<bool> answered)
    {
        Task<bool> call;
        try
        {
            call = connection.CallMethodAsync(Call(connection, key), static (m, _) => m.GetBodyReader().ReadBool());
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or InvalidOperationException)
        {
            answered(false);
            return;
        }
        _ = call.ContinueWith(t => answered(t.IsCompletedSuccessfully && t.Result), TaskScheduler.Default);
    }

    private static MessageBuffer Call(DBusConnection connection, RawKey key)
    {
        using var w = connection.GetMessageWriter();
        // The device event: (type, keysym, keycode, modifiers, timestamp, text, is text).
        w.WriteMethodCallHeader(AtSpi.RegistryName, Path, Interface, "NotifyListenersSync", "(uiuuisb)");
        w.WriteStructureStart();
        w.WriteUInt32(key.Down ? KeyPressed : KeyReleased);
        w.WriteInt32((int)key.Keysym);
        w.WriteUInt32(key.Keycode);
        w.WriteUInt32(key.Modifiers);
        w.WriteInt32(key.Time);
        w.WriteString(key.Text);
        w.WriteBool(key.IsText);
        return w.CreateMessage();
    }
}
