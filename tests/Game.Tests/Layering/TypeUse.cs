/*
 * Walks a type's metadata and method bodies by reflection and yields the types they name, so that
 * the layering tests can compare them with what a folder or namespace may use. Of reads the
 * declarations first, then passes each method and constructor to UsedBy, which decodes the IL with
 * the two opcode tables the static constructor fills. The types come out raw: callers open arrays
 * and generics with Flatten and judge nested types by Outermost. Results are lazy and can repeat,
 * and the tests gather offences in sets.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace GameTests.Layering;

/// <summary>
/// What a type uses, read from the built assembly: its base, interfaces and signatures, and every type, field and method
/// its method bodies name (each with the member, when a body names one).
/// </summary>
internal static class TypeUse
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a use is reported against the type that
    /// declares it and not again for its subclasses.
    /// </summary>
    private const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];

    static TypeUse()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Value is a signed short, so two-byte opcodes are negative until cast: ceq becomes
            // 0xFE01 and is stored at index 0x01 of the second table.
            ushort v = (ushort)op.Value;
            if (op.Size == 1) s_oneByte[v] = op;
            else s_twoByte[v & 0xFF] = op;
        }
    }

    /// <summary>Everything <paramref name="type"/> uses, with where (a member name or "(base)", "(interface)") and the member a body names.</summary>
    public static IEnumerable<(Type Used, string Where, MemberInfo? Member)> Of(Type type)
    {
        if (type.BaseType is { } b) yield return (b, "(base)", null);
        foreach (var i in type.GetInterfaces()) yield return (i, "(interface)", null);
        foreach (var f in type.GetFields(ALL)) yield return (f.FieldType, f.Name, null);
        foreach (var p in type.GetProperties(ALL)) yield return (p.PropertyType, p.Name, null);
        foreach (var e in type.GetEvents(ALL)) yield return (e.EventHandlerType!, e.Name, null);
        // With the static flag set, the constructors include the type initialiser, so static field
        // initialisers are read too.
        foreach (MethodBase m in type.GetMethods(ALL).Cast<MethodBase>().Concat(type.GetConstructors(ALL)))
        {
            if (m is MethodInfo mi) yield return (mi.ReturnType, m.Name, null);
            foreach (var p in m.GetParameters()) yield return (p.ParameterType, m.Name, null);
            foreach (var (used, member) in UsedBy(m)) yield return (used, m.Name, member);
        }
    }

    /// <summary>A type with its element and generic argument types, generic definitions in place of their instances.</summary>
    public static IEnumerable<Type> Flatten(Type? t)
    {
        if (t is null || t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Flatten(t.GetElementType())) yield return e;
            yield break;
        }
        if (t.IsGenericType)
        {
            // Dictionary<string, Block[]> yields String, Block and then the open Dictionary<,>, so
            // a set of allowed types needs only the definition.
            foreach (var a in t.GetGenericArguments().SelectMany(Flatten)) yield return a;
            t = t.GetGenericTypeDefinition();
        }
        yield return t;
    }

    public static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } d) t = d;
        return t;
    }

    /// <summary>The declaring types of the methods and fields and the types a method body names, with the member named.</summary>
    private static IEnumerable<(Type, MemberInfo?)> UsedBy(MethodBase method)
    {
        // Abstract and interface methods have no body and yield nothing here; Of still reports
        // their signatures.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // A token inside generic code can refer to a type parameter, which ResolveMember resolves
        // only when given the surrounding generic arguments.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            OpCode op = il[pos] == 0xFE ? s_twoByte[il[pos + 1]] : s_oneByte[il[pos]];
            pos += op.Size;
            // Each case must advance by the exact operand size; one wrong step would make every
            // later byte of the body read as the wrong instruction.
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
                        case Type t: yield return (t, null); break;
                        // The declaring type goes with the field, so a caller can ask whether it
                        // is static; the field's own type goes without a member.
                        case FieldInfo f: yield return (f.DeclaringType!, f); yield return (f.FieldType, null); break;
                        case MethodBase m:
                            yield return (m.DeclaringType!, m);
                            if (m is MethodInfo mi) foreach (var a in mi.IsGenericMethod ? mi.GetGenericArguments() : []) yield return (a, null);
                            break;
                    }
                    pos += 4;
                    break;
                }
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte targets: three
                    // targets skip 4 + 12 = 16 bytes.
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
                // The remaining operand kinds, such as long branches, strings, 32-bit integers and
                // single floats, take four bytes.
                default:
                    pos += 4;
                    break;
            }
        }
    }
}
