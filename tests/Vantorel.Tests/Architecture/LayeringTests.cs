/*
 * Keeps the model layer free of references to the view layer by scanning the compiled game
 * assembly with reflection. One test picks the model's types by namespace and passes each to a
 * scanner, which reports every type it meets in declarations and method bodies, and a report that
 * lands in the view namespace becomes a failure message. A second test runs the scanner on a view
 * type known to use the model, so a scanner that finds nothing cannot pass unnoticed. Since layers
 * are told apart by namespace alone, a third test reads the source folders and checks the
 * namespace their files declare.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.Architecture;

/// <summary>
/// The model (building, elevator, floor, passenger, time, upgrade, save) stands below the views: no
/// type of it names a type of the views, in its declarations or in the code of its methods.
/// </summary>
public sealed class LayeringTests
{
    private const string ModelNamespace = "Vantorel.Model";
    private const string ViewNamespace = "Vantorel.UI";

    /// <summary>
    /// Folders under Scripts, searched with their subfolders. A folder in neither list is not
    /// checked, so a new one has to be added here.
    /// </summary>
    private static readonly string[] ModelFolders = { "Building", "Elevator", "Floor", "Passenger", "Time", "Upgrade", "SaveLoad" };
    private static readonly string[] ViewFolders = { "UI", "Effect" };

    [Fact]
    public void No_type_of_the_model_refers_to_a_type_of_the_views()
    {
        var game = typeof(Building).Assembly;
        var model = game.GetTypes().Where(t => InNamespace(t, ModelNamespace)).ToList();
        // Guards against an empty pass: if the namespace constant no longer matched the model, the
        // list would be empty and the scan would find nothing to object to.
        Assert.Contains(typeof(Building), model);
        Assert.Contains(typeof(RunSaver), model);

        // A set, because one method can name the same view type many times; sorting keeps the
        // failure message stable between runs.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in model) References.Collect(type, (what, used) =>
        {
            if (InNamespace(used, ViewNamespace)) found.Add($"{type.FullName} {what} names {used.FullName}");
        });
        Assert.True(found.Count == 0, "The model names the views:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_sees_references_in_declarations_and_in_method_bodies()
    {
        // The scanner itself, on a type of the views that names the model in both ways.
        var seen = new List<(string what, Type used)>();
        References.Collect(typeof(BottomMenu), (what, used) => seen.Add((what, used)));
        // The prefixes "field" and "code" come from the labels that Collect builds, so rewording
        // those labels breaks these checks.
        Assert.Contains(seen, s => s.used == typeof(Building) && s.what.StartsWith("field", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.used == typeof(Building) && s.what.StartsWith("code", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.used == typeof(AngerOutcome));
    }

    [Theory]
    [InlineData(ModelNamespace)]
    [InlineData(ViewNamespace)]
    public void Each_folder_declares_its_layers_namespace(string ns)
    {
        var scripts = Path.Combine(ShippedData.RepoRoot(), "src", "Vantorel", "Scripts");
        var folders = ns == ModelNamespace ? ModelFolders : ViewFolders;
        var wrong = new List<string>();
        // The declaration must be file-scoped, start its line and match exactly: a block-bodied or
        // deeper namespace counts as wrong. A missing folder throws and so fails the test.
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(scripts, folder), "*.cs", SearchOption.AllDirectories))
                if (!Regex.IsMatch(File.ReadAllText(file), $@"^namespace {Regex.Escape(ns)};", RegexOptions.Multiline)) wrong.Add(Path.GetRelativePath(scripts, file));
        Assert.True(wrong.Count == 0, $"Not in {ns}:\n" + string.Join("\n", wrong));
    }

    private static bool InNamespace(Type type, string ns)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        // The added dot makes "Vantorel.UI.Menus" match "Vantorel.UI" but not "Vantorel.UIKit". A
        // type without a namespace belongs to neither layer.
        return type.Namespace == ns || (type.Namespace?.StartsWith(ns + ".", StringComparison.Ordinal) ?? false);
    }

    /// <summary>Every type a type names: base, interfaces, members' types and the code of its methods.</summary>
    private static class References
    {
        /// <summary>
        /// DeclaredOnly leaves inherited members to the scan of the type that declares them.
        /// </summary>
        private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        /// <summary>
        /// Keyed by the opcode's signed 16-bit value, the form in which Code rebuilds it from the
        /// bytes.
        /// </summary>
        private static readonly Dictionary<short, OpCode> opcodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

        public static void Collect(Type type, Action<string, Type> report)
        {
            // Breaks a composite type into its parts before reporting: a Dictionary<string,
            // Floor[]> yields the open Dictionary, string and Floor. Without this, a view type
            // used only as an element or type argument would slip through.
            void Name(string what, Type? t)
            {
                if (t == null) return;
                if (t.HasElementType) { Name(what, t.GetElementType()); return; }
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    Name(what, t.GetGenericTypeDefinition());
                    foreach (var a in t.GetGenericArguments()) Name(what, a);
                    return;
                }
                if (!t.IsGenericParameter) report(what, t);
            }

            Name("base", type.BaseType);
            foreach (var i in type.GetInterfaces()) Name("interface", i);
            foreach (var f in type.GetFields(All)) Name($"field {f.Name}", f.FieldType);
            foreach (var p in type.GetProperties(All)) Name($"property {p.Name}", p.PropertyType);
            foreach (var e in type.GetEvents(All)) Name($"event {e.Name}", e.EventHandlerType);
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Name($"method {m.Name}", mi.ReturnType);
                foreach (var p in m.GetParameters()) Name($"method {m.Name}", p.ParameterType);
                var body = m.GetMethodBody();
                // Abstract methods, for instance, have no body to read.
                if (body == null) continue;
                foreach (var local in body.LocalVariables) Name($"code of {m.Name}", local.LocalType);
                foreach (var used in Code(m, body.GetILAsByteArray()!)) Name($"code of {m.Name}", used);
            }
            // Iterators and lambdas that capture locals keep their code in nested types, so these
            // are scanned under the outer type too.
            foreach (var nested in type.GetNestedTypes(All)) Collect(nested, report);
        }

        // The types that the instructions of a method body name, with the declaring and value types of the fields and methods they use.
        private static IEnumerable<Type> Code(MethodBase method, byte[] il)
        {
            var module = method.Module;
            // Tokens in generic code can refer to type parameters, which ResolveMember can only
            // resolve with these arguments; null serves for non-generic code.
            var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int at = 0;
            // Each pass must advance by exactly the opcode and its operand; one wrong size and
            // operand bytes would be read as instructions.
            while (at < il.Length)
            {
                short value = il[at++];
                // 0xFE opens a two-byte opcode: FE 01 becomes 0xFE01, which is -511 as a short,
                // matching the table's key.
                if (value == 0xFE) value = unchecked((short)(0xFE00 | il[at++]));
                var op = opcodes[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: at += 1; break;
                    case OperandType.InlineVar: at += 2; break;
                    case OperandType.InlineI8: case OperandType.InlineR: at += 8; break;
                    // A switch holds a four-byte count and then that many four-byte targets, so
                    // three targets take 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        var member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                        at += 4;
                        switch (member)
                        {
                            case Type t: yield return t; break;
                            case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                            case MethodInfo m:
                                yield return m.DeclaringType!;
                                yield return m.ReturnType;
                                foreach (var p in m.GetParameters()) yield return p.ParameterType;
                                // Catches types that appear only as a type argument of a call, as
                                // in GetComponent<T>().
                                if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                                break;
                            case ConstructorInfo c: yield return c.DeclaringType!; break;
                        }
                        break;
                    // The remaining operand kinds, such as long branches, 32-bit integers, floats
                    // and string tokens, are four bytes wide.
                    default: at += 4; break;
                }
            }
        }
    }
}
