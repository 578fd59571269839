using System.Runtime.InteropServices;
using Quillmarsh.Engine.Accessibility;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// The window's keys as X names them, for a screen reader that is offered every key: raylib's key codes turned into
/// X keysyms (the keys the game and a screen reader use), their keycodes asked of the X server the window is on,
/// and the modifiers held. Opened only once a screen reader listens; where there is no X server keycodes are 0.
/// </summary>
internal sealed class XKeys : IDisposable
{
    private readonly IntPtr display;
    private readonly Dictionary<uint, uint> keycodes = [];

    public XKeys()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { display = X.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { display = IntPtr.Zero; }
    }

    /// <summary>The key as X has it, going down or up; null for a key no one here has a use for.</summary>
    public RawKey? Raw(KeyboardKey key, bool down)
    {
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if (Keysym(key, shift) is not { } named) return null;
        var (keysym, name) = named;
        var modifiers = (shift ? 1u : 0) | (Held(KeyboardKey.LeftControl, KeyboardKey.RightControl) ? 4u : 0)
            | (Held(KeyboardKey.LeftAlt, KeyboardKey.RightAlt) ? 8u : 0) | (Held(KeyboardKey.LeftSuper, KeyboardKey.RightSuper) ? 64u : 0);
        var isText = name.Length == 1;
        return new RawKey(down, keysym, Keycode(keysym), modifiers, name, isText, Environment.TickCount);
    }

    private static bool Held(KeyboardKey a, KeyboardKey b) => RL.IsKeyDown(a) || RL.IsKeyDown(b);

    private uint Keycode(uint keysym)
    {
        if (display == IntPtr.Zero) return 0;
        if (!keycodes.TryGetValue(keysym, out var code)) keycodes[keysym] = code = X.XKeysymToKeycode(display, keysym);
        return code;
    }

    /// <summary>
    /// The keysym and what the key types (its character, or the keysym's name for one that types none). The keypad
    /// is named as with Num Lock off, the way a screen reader's desktop keys expect it.
    /// </summary>
    public static (uint Keysym, string Name)? Keysym(KeyboardKey key, bool shift) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Letter((char)((shift ? 'A' : 'a') + (key - KeyboardKey.A))),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Letter((char)('0' + (key - KeyboardKey.Zero))),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => (0xffbeu + (uint)(key - KeyboardKey.F1), "F" + (1 + (key - KeyboardKey.F1))),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Keypad[key - KeyboardKey.Kp0],
        KeyboardKey.Space => (0x20u, " "),
        KeyboardKey.Tab => shift ? (0xfe20u, "ISO_Left_Tab") : (0xff09u, "Tab"),
        KeyboardKey.Enter => (0xff0du, "Return"),
        KeyboardKey.KpEnter => (0xff8du, "KP_Enter"),
        KeyboardKey.Escape => (0xff1bu, "Escape"),
        KeyboardKey.Backspace => (0xff08u, "BackSpace"),
        KeyboardKey.Delete => (0xffffu, "Delete"),
        KeyboardKey.Insert => (0xff63u, "Insert"),
        KeyboardKey.Home => (0xff50u, "Home"),
        KeyboardKey.End => (0xff57u, "End"),
        KeyboardKey.PageUp => (0xff55u, "Page_Up"),
        KeyboardKey.PageDown => (0xff56u, "Page_Down"),
        KeyboardKey.Left => (0xff51u, "Left"),
        KeyboardKey.Up => (0xff52u, "Up"),
        KeyboardKey.Right => (0xff53u, "Right"),
        KeyboardKey.Down => (0xff54u, "Down"),
        KeyboardKey.CapsLock => (0xffe5u, "Caps_Lock"),
        KeyboardKey.NumLock => (0xff7fu, "Num_Lock"),
        KeyboardKey.LeftShift => (0xffe1u, "Shift_L"),
        KeyboardKey.RightShift => (0xffe2u, "Shift_R"),
        KeyboardKey.LeftControl => (0xffe3u, "Control_L"),
        KeyboardKey.RightControl => (0xffe4u, "Control_R"),
        KeyboardKey.LeftAlt => (0xffe9u, "Alt_L"),
        KeyboardKey.RightAlt => (0xffeau, "Alt_R"),
        KeyboardKey.LeftSuper => (0xffebu, "Super_L"),
        KeyboardKey.RightSuper => (0xffecu, "Super_R"),
        KeyboardKey.KpDecimal => (0xff9fu, "KP_Delete"),
        KeyboardKey.KpDivide => (0xffafu, "KP_Divide"),
        KeyboardKey.KpMultiply => (0xffaau, "KP_Multiply"),
        KeyboardKey.KpSubtract => (0xffadu, "KP_Subtract"),
        KeyboardKey.KpAdd => (0xffabu, "KP_Add"),
        KeyboardKey.KpEqual => (0xffbdu, "KP_Equal"),
        _ => null,
    };

    // Latin-1 characters are their own keysyms.
    private static (uint, string) Letter(char c) => (c, c.ToString());

    private static readonly (uint, string)[] Keypad =
    [
        (0xff9eu, "KP_Insert"), (0xff9cu, "KP_End"), (0xff99u, "KP_Down"), (0xff9bu, "KP_Next"), (0xff96u, "KP_Left"),
        (0xff9du, "KP_Begin"), (0xff98u, "KP_Right"), (0xff95u, "KP_Home"), (0xff97u, "KP_Up"), (0xff9au, "KP_Prior"),
    ];

    public void Dispose()
    {
        if (display != IntPtr.Zero) _ = X.XCloseDisplay(display);
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    }
}
