using System.Reflection;
using System.Reflection.Emit;

namespace SnakeRunner.Game.Tests.Architecture;

/// <summary>
/// Which folders of the game's assembly use which others, read off the compiled code: signatures,
/// attributes and every type, field and method a method body names. The source's using lines would
/// miss the root namespace, which every folder sees without one.
/// </summary>
internal static class FolderReferences
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The folder a namespace of the game's assembly stands for, or null outside the game.</summary>
    public static string? FolderOf(Type type)
    {
        while (type.DeclaringType is { } outer)
            type = outer;
        string? ns = type.Namespace;
        if (ns is null || type.Assembly != typeof(GameManager).Assembly)
            return null;
        return ns switch
        {
            "SnakeRunner.Game" => "game",
            "SnakeRunner.Game.Ui" => "ui",
            "SnakeRunner.Game.Cameras" => "camera",
            "SnakeRunner.Game.Content" => "content",
            "SnakeRunner.Game.Crowds" => "crowd",
            "SnakeRunner.Game.Motion" => "motion",
            "SnakeRunner.Game.Paths" => "paths",
            "SnakeRunner.Game.Road" => "road",
            "SnakeRunner.Game.Scenes" => "scene",
            "SnakeRunner.Game.Audio" => "audio",
            _ => ns,
        };
    }

    /// <summary>Every use of one folder's types by another's: (from, to) with one type pair that shows it.</summary>
    public static Dictionary<(string From, string To), string> Edges()
    {
        var edges = new Dictionary<(string, string), string>();
        foreach (Type type in typeof(GameManager).Assembly.GetTypes())
        {
            if (FolderOf(type) is not { } from)
                continue;
            foreach (Type used in Used(type).SelectMany(Parts))
            {
                if (FolderOf(used) is { } to && to != from)
                    edges.TryAdd((from, to), $"{Show(type)} uses {Show(used)}");
            }
        }
        return edges;
    }

    /// <summary>A type with the types it is made of: an array's or reference's element, a generic type's arguments.</summary>
    private static IEnumerable<Type> Parts(Type type)
    {
        yield return type;
        if (type.HasElementType)
        {
            foreach (Type t in Parts(type.GetElementType()!))
                yield return t;
        }
        if (type.IsGenericType)
        {
            foreach (Type t in type.GetGenericArguments().SelectMany(Parts))
                yield return t;
        }
    }

    private static IEnumerable<Type> Used(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.BaseType is { } b)
            yield return b;
        foreach (Type i in type.GetInterfaces())
            yield return i;
        foreach (CustomAttributeData a in type.CustomAttributes)
            yield return a.AttributeType;
        foreach (FieldInfo f in type.GetFields(all))
            yield return f.FieldType;
        foreach (PropertyInfo p in type.GetProperties(all))
            yield return p.PropertyType;
        foreach (EventInfo e in type.GetEvents(all))
            yield return e.EventHandlerType!;
        foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi)
                yield return mi.ReturnType;
            foreach (ParameterInfo p in m.GetParameters())
                yield return p.ParameterType;
            foreach (Type t in BodyTypes(m))
                yield return t;
        }
    }

    /// <summary>The types a method body names through its tokens, with the declaring types of the members it calls or reads.</summary>
    private static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
            yield break;
        Module module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, at);
                    at += 4;
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                        // A token of a generic context this walk does not know; such tokens name only generic parameters.
                    }
                    if (member is Type t)
                        yield return t;
                    else if (member?.DeclaringType is { } owner)
                        yield return owner;
                    if (member is FieldInfo f)
                        yield return f.FieldType;
                    break;
                }
                default:
                    at += 4;
                    break;
            }
        }
    }

    private static string Show(Type t)
    {
        while (t.DeclaringType is { } outer)
            t = outer;
        return t.Name;
    }
}
