/*
 * Keeps the model independent of the engine by listing the types it touches and failing on any
 * outside an allowed set. For each model type the test looks at base type, interfaces, members and
 * signatures, then decodes the IL of the method bodies to find the types used there. Composite
 * types are broken down into their parts before they are compared. The decoder relies on two
 * opcode tables that the static constructor fills before a test runs.
 */
using System.Reflection;
using System.Reflection.Emit;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;

namespace GameTests.Layering;

/// <summary>
/// The model is engine-free: besides the base library and its own namespaces it touches only the log, the random
/// generator, colours, textures and the timer service. Signatures and method bodies are both read.
/// </summary>
public sealed class ModelReachTests
{
    private static readonly string[] s_modelNamespaces = ["Vantora.GameModel", "Vantora.GameConfig"];

    /// <summary>
    /// Compared by exact type after flattening, so a generic type would have to be listed as its
    /// open definition, and a nested type is covered by listing its outermost type.
    /// </summary>
    private static readonly HashSet<Type> s_allowed =
    [
        typeof(Vantora.GameLib.Model), // the property-change base every model object derives from
        typeof(Log),
        typeof(Rng), typeof(ArrayUtils), typeof(EnumUtils), // random draws, all from the seeded generator
        typeof(Color), typeof(Color32), typeof(Vantora.GameLib.ColorUtils),
        typeof(Texture),
        typeof(TimerUtil), typeof(Delay), typeof(Cycle),
    ];

    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];

    static ModelReachTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // The value is a signed short, so two-byte opcodes come out negative without the cast.
            // For example ldftn is 0xFE06: its size is 2, so it goes into the second table at
            // index 0x06.
            ushort v = (ushort)op.Value;
            if (op.Size == 1) s_oneByte[v] = op;
            else s_twoByte[v & 0xFF] = op;
        }
    }

    /// <summary>
    /// The added dot lets child namespaces in but keeps out a sibling that merely starts with the
    /// same letters.
    /// </summary>
    private static bool IsModel(Type t) => s_modelNamespaces.Any(n => t.Namespace == n || (t.Namespace ?? "").StartsWith(n + ".", StringComparison.Ordinal));

    [Fact]
    public void The_model_reaches_out_only_through_the_log_the_generator_colours_textures_and_timers()
    {
        var game = typeof(Vantora.GameModel.Halvane).Assembly;
        var modelTypes = game.GetTypes().Where(IsModel).ToList();
        // Guards against an empty or wrong selection, with which the test would pass without
        // checking anything.
        Assert.Contains(typeof(Vantora.GameModel.Tower), modelTypes);

        // A set, because one member often uses the same type several times; sorting keeps the
        // failure message stable.
        var offences = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in modelTypes)
        {
            void Check(Type? used, string where)
            {
                foreach (var t in Flatten(used))
                    if (!IsModel(t) && !IsCompilerMade(t) && !s_allowed.Contains(t) && t.Assembly != typeof(object).Assembly && !IsBaseLibrary(t))
                        offences.Add($"{type.FullName}.{where} uses {t.FullName}");
            }

            Check(type.BaseType, "(base)");
            foreach (var i in type.GetInterfaces()) Check(i, "(interface)");
            // DeclaredOnly leaves inherited members to the type that declares them, so members
            // inherited from an allowed base outside the model are not read as the model's own.
            const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(ALL)) Check(f.FieldType, f.Name);
            foreach (var p in type.GetProperties(ALL)) Check(p.PropertyType, p.Name);
            foreach (var e in type.GetEvents(ALL)) Check(e.EventHandlerType, e.Name);
            // Property and event accessors are methods, so their bodies are covered here. Static
            // constructors are included as well, and with them static field initialisers. Lambda
            // bodies sit in nested types that share the namespace and so are in the list
            // themselves.
            foreach (MethodBase m in type.GetMethods(ALL).Cast<MethodBase>().Concat(type.GetConstructors(ALL)))
            {
                if (m is MethodInfo mi) Check(mi.ReturnType, m.Name);
                foreach (var p in m.GetParameters()) Check(p.ParameterType, m.Name);
                foreach (var used in TypesUsedBy(m)) Check(used, m.Name);
            }
        }
        Assert.True(offences.Count == 0, "The model reaches outside itself:\n" + string.Join("\n", offences));
    }

    // Array initialisers of constant tables live in a type the compiler adds to the assembly.
    private static bool IsCompilerMade(Type t) => t.FullName?.StartsWith("<PrivateImplementationDetails>", StringComparison.Ordinal) == true;

    /// <summary>
    /// Goes by namespace because the base library is spread over several assemblies; System.Linq,
    /// for one, is not in the assembly that holds object.
    /// </summary>
    private static bool IsBaseLibrary(Type t) => (t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    /// <summary>A type with its element and generic argument types.</summary>
    private static IEnumerable<Type> Flatten(Type? t)
    {
        // Interfaces and object have no base type, hence the null. A type parameter names no
        // concrete type, so it yields nothing.
        if (t is null || t.IsGenericParameter) yield break;
        // Covers arrays, by-ref types and pointers, which count only as what they hold: Tower[]
        // gives Tower.
        if (t.HasElementType)
        {
            foreach (var e in Flatten(t.GetElementType())) yield return e;
            yield break;
        }
        if (t.IsGenericType)
        {
            // Arguments come first, then the open definition: Dictionary<string, Tower[]> yields
            // string, Tower and Dictionary<,>.
            foreach (var a in t.GetGenericArguments().SelectMany(Flatten)) yield return a;
            t = t.GetGenericTypeDefinition();
        }
        // A nested type outside the model is reported as its outermost type, so
        // Delay.DelayEndedCallback passes because Delay is allowed.
        yield return t.IsNested && !IsModel(t) ? Outermost(t) : t;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } d) t = d;
        return t;
    }

    /// <summary>The declaring types of the methods and fields and the types a method body names.</summary>
    private static IEnumerable<Type> TypesUsedBy(MethodBase method)
    {
        // Abstract methods and others without IL have no body, and nothing is reported for them.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, and resolving those needs the
        // arguments of the surrounding type and method. Constructors are never generic methods, so
        // they skip the second call, which they do not support.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            // The byte 0xFE introduces a two-byte opcode, whose second byte selects the entry;
            // otherwise the byte is itself the index.
            OpCode op = il[pos] == 0xFE ? s_twoByte[il[pos + 1]] : s_oneByte[il[pos]];
            pos += op.Size;
            // Each case must move the position by exactly the operand's size. One wrong step and
            // the following operand bytes would be read as opcodes.
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, pos);
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                        // A call counts for its owner and its explicit generic arguments; the
                        // parameter and return types of the called method are not reported.
                        case MethodBase m:
                            yield return m.DeclaringType!;
                            if (m is MethodInfo mi) foreach (var a in mi.IsGenericMethod ? mi.GetGenericArguments() : []) yield return a;
                            break;
                    }
                    pos += 4;
                    break;
                }
                case OperandType.InlineSwitch:
                    // A switch stores a 4-byte count followed by that many 4-byte targets, so
                    // three targets take 4 + 12 = 16 bytes.
                    pos += 4 + 4 * BitConverter.ToInt32(il, pos);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    pos += 8;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    pos += 1;
                    break;
                case OperandType.InlineVar:
                    pos += 2;
                    break;
                case OperandType.InlineNone:
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers and floats,
                // and string tokens, are four bytes wide.
                default:
                    pos += 4;
                    break;
            }
        }
    }
}
