/*
 * Decodes the IL bytes of a method so that tests can see which fields and methods it refers to.
 * The static constructor fills two opcode tables by reflection; TokenInstructions walks a body
 * with them and returns raw metadata tokens. Field and Method turn such a token into a member,
 * given the method it was read from.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace pomdrift.tests.staticstate;

/// <summary>Reads the instructions of a method body: the fields it loads or stores and the methods it calls or takes.</summary>
internal static class IlScan
{
    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static IlScan()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            // Two-byte opcodes are negative as a short; the cast makes ceq 0xFE01, which lands in
            // TwoByte[1].
            ushort value = (ushort)op.Value;
            if (value < 0x100) OneByte[value] = op;
            else if ((value & 0xff00) == 0xfe00) TwoByte[value & 0xff] = op;
        }
    }

    public readonly record struct Instruction(OpCode OpCode, int Token);

    /// <summary>The instructions of a body that carry a metadata token (fields, methods, types); none without a body.</summary>
    public static List<Instruction> TokenInstructions(MethodBase method)
    {
        var result = new List<Instruction>();
        byte[]? il;
        // Abstract methods give a null body, and bodies that cannot be read are treated the same
        // way.
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { il = null; }
        if (il is null) return result;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            byte b = il[i++];
            if (b == 0xfe) op = TwoByte[il[i++]];
            else op = OneByte[b];
            // Here i already points at the operand. A wrong size would make the loop read operand
            // bytes as opcodes from then on.
            int size = OperandSize(op.OperandType, il, i);
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
                result.Add(new Instruction(op, BitConverter.ToInt32(il, i)));
            i += size;
        }
        return result;
    }

    /// <summary>
    /// A switch holds a 4-byte count and 4 bytes per target, so 3 targets take 16 bytes. The
    /// default of 4 covers tokens, long branches, 32-bit integers and short floats.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    /// <summary>
    /// A token has meaning only in its own module, and one inside generic code needs the type and
    /// method arguments of its context. Null means it could not be resolved.
    /// </summary>
    public static FieldInfo? Field(MethodBase context, int token)
    {
        try { return context.Module.ResolveField(token, GenericArgs(context.DeclaringType), context.IsGenericMethod ? context.GetGenericArguments() : null); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException) { return null; }
    }

    public static MethodBase? Method(MethodBase context, int token)
    {
        try { return context.Module.ResolveMethod(token, GenericArgs(context.DeclaringType), context.IsGenericMethod ? context.GetGenericArguments() : null); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException) { return null; }
    }

    private static Type[]? GenericArgs(Type? type) => type is { IsGenericType: true } ? type.GetGenericArguments() : null;
}
