using System.Reflection;
using System.Reflection.Emit;

namespace Framebeat.Game.Tests.Architecture;

/// <summary>
/// The types a built type refers to: its base type and interfaces, the types of its fields, properties and method
/// signatures, and every type, field and method its method bodies name (read from their IL), generic arguments
/// included. Compiler-made nested types (lambdas, iterators, async state machines) count as their outer type.
/// </summary>
internal static class TypeReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The outermost type of a nested type (its namespace is the one that counts).</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type;
    }

    /// <summary>Every type <paramref name="type"/> (with its nested types) refers to, as outermost non-generic definitions.</summary>
    public static IReadOnlySet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(type);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            foreach (var nested in t.GetNestedTypes(Declared))
            {
                pending.Push(nested);
            }
            Add(found, t.BaseType);
            foreach (var i in t.GetInterfaces())
            {
                Add(found, i);
            }
            foreach (var f in t.GetFields(Declared))
            {
                Add(found, f.FieldType);
            }
            foreach (var p in t.GetProperties(Declared))
            {
                Add(found, p.PropertyType);
            }
            foreach (var m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
            {
                if (m is MethodInfo mi)
                {
                    Add(found, mi.ReturnType);
                }
                foreach (var p in m.GetParameters())
                {
                    Add(found, p.ParameterType);
                }
                ReadBody(found, m);
            }
        }
        found.Remove(Outermost(type));
        return found;
    }

    private static void Add(HashSet<Type> found, Type? type)
    {
        if (type is null || type.IsGenericParameter)
        {
            return;
        }
        if (type.HasElementType)
        {
            Add(found, type.GetElementType());
            return;
        }
        if (type.IsGenericType)
        {
            foreach (var a in type.GetGenericArguments())
            {
                Add(found, a);
            }
            type = type.GetGenericTypeDefinition();
        }
        found.Add(Outermost(type));
    }

    private static void ReadBody(HashSet<Type> found, MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return;
        }
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineTok:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                    var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    switch (member)
                    {
                        case Type t:
                            Add(found, t);
                            break;
                        case FieldInfo f:
                            Add(found, f.DeclaringType);
                            Add(found, f.FieldType);
                            break;
                        case MethodBase m:
                            Add(found, m.DeclaringType);
                            if (m.IsGenericMethod)
                            {
                                foreach (var a in m.GetGenericArguments())
                                {
                                    Add(found, a);
                                }
                            }
                            break;
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + (4 * BitConverter.ToInt32(il, i));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
