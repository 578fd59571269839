/*
 * Reads the compiled engine and desktop assemblies by reflection and reports each type that breaks
 * the layout. Two tests need only assembly references and implemented interfaces. The other two
 * walk the types that a type names: TypesNamedBy gathers them from signatures, local variables
 * and, through TypesInCode, method bodies, and Unwrap splits arrays and generics into plain types.
 * Forbidden decides which of them a seam may not use. Faults are collected as lines of text and
 * end in NoFaults.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Tests.Core;

/// <summary>
/// Services/ holds the seams and nothing that works them: the desktop's implementations live in their own
/// assembly, which the engine has no reference to (so the compiler keeps the engine from naming them), the
/// headless host's doubles in Hosting/Doubles/. What the compiler cannot see is read from the compiled code, so a
/// seam that starts a process or opens a file itself fails here rather than in review.
/// </summary>
public class PlatformLayoutTests
{
    private const string Seams = "Quillmarsh.Engine.Services";
    private static readonly Assembly Engine = typeof(IPlatform).Assembly;
    private static readonly Assembly Desktop = typeof(DesktopFiles).Assembly;

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Engine,
    /// which it reads.
    /// </summary>
    private static readonly Type[] SeamInterfaces =
        Engine.GetTypes().Where(t => t.IsInterface && t.Namespace == Seams).ToArray();

    [Fact]
    public void The_engine_refers_to_nothing_but_the_framework()
    {
        // The list holds what the compiled code refers to, so a project reference that nothing
        // uses does not show up here.
        var platform = Engine.GetReferencedAssemblies()
            .Where(a => a.Name is not ("System.Runtime" or "netstandard") && !a.Name!.StartsWith("System.", StringComparison.Ordinal)
                && !a.Name.StartsWith("Microsoft.", StringComparison.Ordinal))
            .Select(a => $"the engine refers to {a.Name}");
        NoFaults(platform);
    }

    [Fact]
    public void In_the_engine_only_the_headless_host_implements_a_seam()
    {
        // If the namespace constant no longer matched, the interface list would be empty and the
        // search below would find nothing to report. This check makes that case fail.
        Assert.Contains(typeof(IPlatform), SeamInterfaces);
        var misplaced = Engine.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && SeamInterfaces.Any(i => i.IsAssignableFrom(t)))
            .Where(t => t.Namespace != "Quillmarsh.Engine.Hosting.Doubles")
            .Select(t => $"{t.FullName} implements a seam")
            .ToList();
        NoFaults(misplaced);
    }

    [Fact]
    public void The_seams_start_no_process_open_no_file_or_socket_and_call_nothing_native()
    {
        var faults = new List<string>();
        // Nested types have the namespace of their outer type, so the code of lambdas and async
        // methods is walked as well.
        foreach (var type in Engine.GetTypes().Where(t => t.Namespace == Seams))
        {
            foreach (var used in TypesNamedBy(type))
                if (Forbidden(used) is { } why) faults.Add($"{type.FullName} uses {used.FullName}: {why}");
            // A native import has no method body to scan, so it is recognised by its attribute
            // instead.
            foreach (var m in type.GetMethods(All).Where(m => m.Attributes.HasFlag(MethodAttributes.PinvokeImpl)))
                faults.Add($"{type.FullName}.{m.Name} is a native call");
        }
        NoFaults(faults.Distinct());
    }

    [Fact]
    public void The_desktop_implementations_use_no_test_double()
    {
        // Shows that the assembly being walked really holds a platform implementation, so that
        // finding no faults means something.
        Assert.Contains(Desktop.GetTypes(), t => typeof(IPlatform).IsAssignableFrom(t));
        var faults = Desktop.GetTypes()
            .SelectMany(t => TypesNamedBy(t).Where(u => u.Namespace == "Quillmarsh.Engine.Hosting.Doubles")
                .Select(u => $"{t.FullName} uses {u.FullName}"))
            .Distinct()
            .ToList();
        NoFaults(faults);
    }

    // Every fault in full: a collection assertion would cut each line short.
    private static void NoFaults(IEnumerable<string> faults)
    {
        // The sequence is lazy and is needed twice, for the count and for the message, so it is
        // run once into a list.
        var all = faults.ToList();
        Assert.True(all.Count == 0, string.Join(Environment.NewLine, all));
    }

    /// <summary>
    /// Returns the reason a type is barred, or null if it is allowed. Whole namespaces are tested
    /// first, then exact names: System.Net.Sockets.Socket gives "the network", while System.IO.Path
    /// and System.IO.Stream match nothing and stay allowed.
    /// </summary>
    private static string? Forbidden(Type t)
    {
        var ns = t.Namespace ?? "";
        if (ns.StartsWith("Quillmarsh.Engine.Hosting", StringComparison.Ordinal)) return "the headless host";
        // The dot in the prefix keeps a namespace that merely begins with the same letters from
        // matching.
        if (ns == "System.Net" || ns.StartsWith("System.Net.", StringComparison.Ordinal)) return "the network";
        if (ns.StartsWith("Microsoft.Win32", StringComparison.Ordinal)) return "the operating system";
        return t.FullName switch
        {
            "System.Diagnostics.Process" or "System.Diagnostics.ProcessStartInfo" => "a process",
            "System.IO.File" or "System.IO.FileStream" or "System.IO.Directory" or "System.IO.FileInfo"
                or "System.IO.DirectoryInfo" or "System.IO.FileSystemInfo" or "System.IO.RandomAccess"
                or "System.IO.FileSystemWatcher" or "System.IO.DriveInfo" => "the file system",
            "System.Console" => "the console",
            "System.Runtime.InteropServices.Marshal" or "System.Runtime.InteropServices.NativeLibrary" => "native code",
            _ => null,
        };
    }

    /// <summary>
    /// DeclaredOnly makes each type answer for its own members; inherited ones are seen when the
    /// type that declares them is walked.
    /// </summary>
    private const BindingFlags All =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type <paramref name="type"/> names: in its signatures and in the code of its methods.</summary>
    private static IEnumerable<Type> TypesNamedBy(Type type)
    {
        // Nullable because an interface has no base type; the nulls are dropped by OfType at the
        // end.
        var named = new List<Type?> { type.BaseType };
        named.AddRange(type.GetInterfaces());
        named.AddRange(type.GetFields(All).Select(f => f.FieldType));
        named.AddRange(type.GetProperties(All).Select(p => p.PropertyType));
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method is MethodInfo mi) named.Add(mi.ReturnType);
            named.AddRange(method.GetParameters().Select(p => p.ParameterType));
            // Abstract and native methods have no body and add no locals.
            named.AddRange(method.GetMethodBody()?.LocalVariables.Select(l => l.LocalType) ?? []);
            named.AddRange(TypesInCode(method));
        }
        return named.OfType<Type>().SelectMany(Unwrap).Distinct();
    }

    /// <summary>
    /// Takes a type apart recursively, so that a barred type cannot hide in an array, a by-ref
    /// parameter or a type argument. Dictionary&lt;string, FileInfo[]&gt; gives
    /// Dictionary&lt;,&gt;, string and FileInfo.
    /// </summary>
    private static IEnumerable<Type> Unwrap(Type t)
    {
        if (t.HasElementType) return Unwrap(t.GetElementType()!);
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            return t.GetGenericArguments().SelectMany(Unwrap).Prepend(t.GetGenericTypeDefinition());
        return [t];
    }

    /// <summary>
    /// Keyed by the signed 16-bit value of the opcode, so two-byte codes have negative keys: ceq,
    /// bytes FE 01, is -511. The scanner builds its key with the same cast.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The declaring types of the members and the types a method's code refers to.</summary>
    private static IEnumerable<Type> TypesInCode(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The loop header has no step: each pass must move past the opcode and its whole operand.
        // A wrong size would make operand bytes be read as opcodes from there on.
        for (var at = 0; at < il.Length;)
        {
            // The byte FE announces a two-byte opcode. For FE 09 00 00 (ldarg 0) the position
            // moves by 2 for the code and by 2 for its InlineVar operand.
            var value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    // A type token gives the type itself, while a field or method gives its owner,
                    // so a call to File.ReadAllText is reported as System.IO.File.
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores a count and then one four-byte target for each case: three
                    // cases take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        _ => 4,
                    };
                    break;
            }
        }
    }
}
