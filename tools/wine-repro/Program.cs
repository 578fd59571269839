// The smallest programs that show why the Windows game died at its title under Wine 8 (Debian's wine64), with
// "Internal CLR error (0x80131506)" in DynamicResolver.DestroyScout.Finalize.
//
//   dotnet publish tools/wine-repro -c Release -r win-x64 -o /tmp/wine-repro
//   WINEPREFIX=$(mktemp -d) WINEDEBUG=-all wine /tmp/wine-repro/WineRepro.exe MODE
//
// Each mode does one thing, then lets the finalizer run. What was seen (the same with the game's trimming and
// composite ready-to-run, and every mode fine as a linux-x64 build):
//   attribute   reads an attribute that sets a named property, twice: the runtime emits a reflection stub for
//               the setter, and freeing it kills the runtime (an access violation inside coreclr.dll)
//   eventsource makes an event source, whose [EventSource(Name = ...)] is read that way: the same death
//   socket     makes a socket: the networking's event sources are made, the same death; a web request too
//   http URL    one request to URL (default: a closed port on loopback): the same death
//   emit        makes and frees 200 dynamic methods of its own: fine
//   reflect     sets a property by reflection three times (also an emitted stub): fine
// With DOTNET_EnableWriteXorExecute=0 (or System.Runtime.EnableWriteXorExecute=false in the runtimeconfig) every
// mode is fine, and so with event sources switched off (EventSourceSupport=false) for all but "attribute".
using System.Diagnostics.Tracing;
using System.Net.Sockets;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

var mode = args.Length > 0 ? args[0] : "attribute";
switch (mode)
{
    case "attribute":
        for (var i = 0; i < 2; i++) _ = typeof(ReproSource).GetCustomAttributes(false);
        break;
    case "eventsource":
        new ReproSource().Dispose();
        break;
    case "socket":
        new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp).Dispose();
        break;
    case "http":
        using (var client = new HttpClient())
        {
            try { (await client.GetAsync(args.Length > 1 ? args[1] : "http://127.0.0.1:9/")).Dispose(); }
            catch (HttpRequestException e) { Console.WriteLine($"request failed: {e.Message}"); }
        }
        break;
    case "emit":
        Console.WriteLine($"emitted methods returned {Emitted.Sum(200)}");
        break;
    case "reflect":
        var property = typeof(Emitted).GetProperty(nameof(Emitted.Value))!;
        for (var i = 0; i < 3; i++) property.SetValue(null, i);
        break;
    default:
        Console.Error.WriteLine("modes: attribute eventsource socket http [URL] emit reflect");
        return 2;
}
for (var i = 0; i < 3; i++)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
}
Console.WriteLine($"{mode}: finalizers ran");
return 0;

[EventSource(Name = "Quillmarsh-Wine-Repro")]
internal sealed class ReproSource : EventSource;

internal static class Emitted
{
    public static int Value { get; set; }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Sum(int n)
    {
        var sum = 0;
        for (var i = 0; i < n; i++)
        {
            var method = new DynamicMethod("answer" + i, typeof(int), Type.EmptyTypes);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ret);
            sum += method.CreateDelegate<Func<int>>()();
        }
        return sum;
    }
}
