using System.Globalization;
using Quillmarsh.Desktop;
using Quillmarsh.Game;

// Sets flags through the game's flag store on the durable settings store, one after another, and reports each
// one on stdout only after SetFlag has returned. The durability test kills this process at a report and reads
// the store back: every reported flag must be there.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Quillmarsh.FlagProbe <settings file> [count]");
    return 2;
}
var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
var flags = new FlagStore(new FileSettingsStore(args[0], new ConsoleLog()), new ConsoleLog());
for (var i = 0; i < count; i++)
{
    var name = "Probe" + i;
    flags.AddFlag(name);
    flags.SetFlag(name);
    Console.Out.WriteLine("set " + name);
    Console.Out.Flush();
}
return 0;
