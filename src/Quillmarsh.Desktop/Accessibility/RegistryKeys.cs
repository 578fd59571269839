using Quillmarsh.Engine.Accessibility;
using Tmds.DBus.Protocol;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>
/// Hands each key to the registry before the game acts on it, as toolkits do on X11: the registry passes it to the
/// screen reader's key listeners and answers whether one of them took it. That is how a reader such as Orca hears
/// its own modifier and commands at all.
/// </summary>
internal sealed class RegistryKeys(DBusConnection connection)
{
    public const string Path = "/org/a11y/atspi/registry/deviceeventcontroller";
    public const string Interface = "org.a11y.atspi.DeviceEventController";

    // The kinds of device event the registry tells apart.
    private const uint KeyPressed = 0, KeyReleased = 1;

    // The registry says the event is (uiuuisb), but the one Debian ships (2.46) reads only (uinnisb), with the
    // keycode and modifiers as 16-bit numbers, and refuses the other as invalid arguments. Whichever it refuses,
    // the other is tried and kept.
    private volatile bool wide;

    /// <summary>Asks the registry; <paramref name="answered"/> gets its answer (not taken when the call fails).</summary>
    public void Offer(RawKey key, Action<bool> answered) => _ = Ask(key, answered);

    private async Task Ask(RawKey key, Action<bool> answered)
    {
        var taken = false;
        try
        {
            taken = await Call(key, wide);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.InvalidArgs")
        {
            try
            {
                taken = await Call(key, !wide);
                wide = !wide;
            }
            catch (Exception again) when (again is DBusExceptionBase or ObjectDisposedException or InvalidOperationException)
            {
                // Neither form: the key is the game's.
            }
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or InvalidOperationException)
        {
            // A registry gone or a bus closed: the key is the game's.
        }
        answered(taken);
    }

    private Task<bool> Call(RawKey key, bool wide)
    {
        var w = connection.GetMessageWriter();
        MessageBuffer message;
        try
        {
            // The device event: (type, keysym, keycode, modifiers, timestamp, text, is text).
            w.WriteMethodCallHeader(AtSpi.RegistryName, Path, Interface, "NotifyListenersSync", wide ? "(uiuuisb)" : "(uinnisb)");
            w.WriteStructureStart();
            w.WriteUInt32(key.Down ? KeyPressed : KeyReleased);
            w.WriteInt32((int)key.Keysym);
            if (wide)
            {
                w.WriteUInt32(key.Keycode);
                w.WriteUInt32(key.Modifiers);
            }
            else
            {
                w.WriteInt16((short)key.Keycode);
                w.WriteInt16((short)key.Modifiers);
            }
            w.WriteInt32(key.Time);
            w.WriteString(key.Text);
            w.WriteBool(key.IsText);
            message = w.CreateMessage();
        }
        finally
        {
            w.Dispose();
        }
        return connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadBool());
    }
}
