using System.Reflection;
using ILOpCodes = System.Reflection.Emit.OpCodes;
using OpCode = System.Reflection.Emit.OpCode;
using OperandType = System.Reflection.Emit.OperandType;

namespace Tevo.Tests;

/// <summary>Which of an assembly's own types each of its types uses, read from the compiled types and method
/// bodies: base types, interfaces, fields, signatures, locals and every type, method and field a body names.
/// Compiled code is what runs, so a reference through a lambda, an iterator or a generic argument counts as well; a
/// constant, a nameof or a comment does not.</summary>
public static class TypeReferences
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>For every type that is not nested, its full name and the full names of the other top-level types of
    /// the same assembly it uses (nested types count as their outermost type).</summary>
    public static Dictionary<string, HashSet<string>> Of(Assembly assembly)
    {
        var result = new Dictionary<string, HashSet<string>>();
        foreach (var type in assembly.GetTypes())
        {
            string owner = TopName(type);
            if (!result.TryGetValue(owner, out var uses)) result[owner] = uses = new HashSet<string>();
            var collector = new Collector(assembly, uses);
            collector.Walk(type.BaseType);
            foreach (var i in type.GetInterfaces().Except(type.BaseType?.GetInterfaces() ?? [])) collector.Walk(i);
            foreach (var f in type.GetFields(Declared)) collector.Walk(f.FieldType);
            foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                collector.Method(m, bodyToo: true);
            uses.Remove(owner);
        }
        return result;
    }

    /// <summary>The namespace and name of a type's outermost declaring type.</summary>
    static string TopName(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
    }

    static readonly Dictionary<short, OpCode> opCodes = OpCodeTable();

    static Dictionary<short, OpCode> OpCodeTable()
    {
        var table = new Dictionary<short, OpCode>();
        foreach (var f in typeof(ILOpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) table[op.Value] = op;
        return table;
    }

    /// <summary>The metadata tokens a method body names, in order.</summary>
    static IEnumerable<int> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: i += 4; break;
            }
        }
    }

    /// <summary>Gathers the assembly's top-level types that types, members and bodies name into the set given.</summary>
    sealed class Collector(Assembly assembly, HashSet<string> into)
    {
        public void Walk(Type? type)
        {
            if (type == null || type.IsGenericParameter) return;
            if (type.HasElementType)
            {
                Walk(type.GetElementType());
                return;
            }
            if (type.IsFunctionPointer)
            {
                Walk(type.GetFunctionPointerReturnType());
                foreach (var p in type.GetFunctionPointerParameterTypes()) Walk(p);
                return;
            }
            if (type.IsConstructedGenericType)
            {
                Walk(type.GetGenericTypeDefinition());
                foreach (var a in type.GetGenericArguments()) Walk(a);
                return;
            }
            if (type.Assembly == assembly) into.Add(TopName(type));
        }

        /// <summary>A method's signature, and with <paramref name="bodyToo"/> its locals and what its body names.</summary>
        public void Method(MethodBase method, bool bodyToo)
        {
            if (method is MethodInfo info) Walk(info.ReturnType);
            foreach (var p in method.GetParameters()) Walk(p.ParameterType);
            if (!bodyToo) return;
            var body = method.GetMethodBody();
            if (body == null) return;
            foreach (var local in body.LocalVariables) Walk(local.LocalType);
            var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            foreach (int token in Tokens(body.GetILAsByteArray() ?? []))
                Member(method.Module.ResolveMember(token, typeArgs, methodArgs));
        }

        void Member(MemberInfo? member)
        {
            switch (member)
            {
                case Type type: Walk(type); break;
                case MethodBase method:
                    Walk(method.DeclaringType);
                    if (method.IsGenericMethod && !method.IsGenericMethodDefinition)
                        foreach (var a in method.GetGenericArguments()) Walk(a);
                    // A method of the assembly's own types is counted by its declaring type's own signatures.
                    if (method.DeclaringType?.Assembly != assembly || method.DeclaringType.IsConstructedGenericType) Method(method, bodyToo: false);
                    break;
                case FieldInfo field:
                    Walk(field.DeclaringType);
                    if (field.DeclaringType?.Assembly != assembly || field.DeclaringType.IsConstructedGenericType) Walk(field.FieldType);
                    break;
            }
        }
    }
}
