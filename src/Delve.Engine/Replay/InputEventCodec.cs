using System.Buffers.Binary;
using System.Numerics;
using Delve.Engine.Input;

namespace Delve.Engine.Replay;

/// <summary>
/// Writes input events compactly and reads them back exactly. The kind is kept as its number,
/// so kinds added later travel without a change here; each field is written only when it is not
/// its default, behind a mask, so a key press costs three bytes, a pointer eleven and a gamepad
/// axis seven.
/// </summary>
public static class InputEventCodec
{
    /// <summary>The most bytes one event can take.</summary>
    public const int MaxLength = 2 + (3 * VarInt.MaxLength) + 8 + 4;

    [Flags]
    private enum Fields : byte
    {
        None = 0,
        Key = 1,
        Position = 2,
        Flag = 4,
        Button = 8,
        Axis = 16,
        Value = 32,
    }

    private const Fields Known = Fields.Key | Fields.Position | Fields.Flag | Fields.Button | Fields.Axis | Fields.Value;

    /// <summary>Writes one event at the start of the span; returns the bytes written.</summary>
    public static int Write(Span<byte> to, in InputEvent e)
    {
        var fields = Fields.None;
        if (e.Key != Key.None)
        {
            fields |= Fields.Key;
        }

        if (e.Position != Vector2.Zero)
        {
            fields |= Fields.Position;
        }

        if (e.Flag)
        {
            fields |= Fields.Flag;
        }

        if (e.Button != GamepadButton.None)
        {
            fields |= Fields.Button;
        }

        if (e.Axis != default)
        {
            fields |= Fields.Axis;
        }

        // Bit for bit, so a negative zero or a NaN comes back as it went.
        if (BitConverter.SingleToInt32Bits(e.Value) != 0)
        {
            fields |= Fields.Value;
        }

        to[0] = (byte)e.Kind;
        to[1] = (byte)fields;
        var at = 2;
        if ((fields & Fields.Key) != 0)
        {
            at += VarInt.Write(to[at..], (ulong)(int)e.Key);
        }

        if ((fields & Fields.Position) != 0)
        {
            BinaryPrimitives.WriteSingleLittleEndian(to[at..], e.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(to[(at + 4)..], e.Position.Y);
            at += 8;
        }

        if ((fields & Fields.Button) != 0)
        {
            at += VarInt.Write(to[at..], (ulong)(int)e.Button);
        }

        if ((fields & Fields.Axis) != 0)
        {
            at += VarInt.Write(to[at..], (ulong)(int)e.Axis);
        }

        if ((fields & Fields.Value) != 0)
        {
            BinaryPrimitives.WriteSingleLittleEndian(to[at..], e.Value);
            at += 4;
        }

        return at;
    }

    /// <summary>Reads one event; returns the bytes it took, or 0 when the bytes are cut short or not an event.</summary>
    public static int Read(ReadOnlySpan<byte> from, out InputEvent e)
    {
        e = default;
        if (from.Length < 2 || ((Fields)from[1] & ~Known) != 0)
        {
            return 0;
        }

        var kind = (InputKind)from[0];
        var fields = (Fields)from[1];
        var at = 2;
        if (!ReadNumber(from, fields, Fields.Key, ref at, out var key))
        {
            return 0;
        }

        var position = Vector2.Zero;
        if ((fields & Fields.Position) != 0)
        {
            if (from.Length < at + 8)
            {
                return 0;
            }

            position = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(from[at..]), BinaryPrimitives.ReadSingleLittleEndian(from[(at + 4)..]));
            at += 8;
        }

        if (!ReadNumber(from, fields, Fields.Button, ref at, out var button) || !ReadNumber(from, fields, Fields.Axis, ref at, out var axis))
        {
            return 0;
        }

        var amount = 0f;
        if ((fields & Fields.Value) != 0)
        {
            if (from.Length < at + 4)
            {
                return 0;
            }

            amount = BinaryPrimitives.ReadSingleLittleEndian(from[at..]);
            at += 4;
        }

        e = new InputEvent(kind, (Key)key, position, (fields & Fields.Flag) != 0, (GamepadButton)button, (GamepadAxis)axis, amount);
        return at;
    }

    /// <summary>A field held as a whole number, when the mask has it (0 when not); false when it is cut short or too large.</summary>
    private static bool ReadNumber(ReadOnlySpan<byte> from, Fields fields, Fields field, ref int at, out int number)
    {
        number = 0;
        if ((fields & field) == 0)
        {
            return true;
        }

        var n = VarInt.Read(from[at..], out var value);
        if (n == 0 || value > int.MaxValue)
        {
            return false;
        }

        number = (int)value;
        at += n;
        return true;
    }
}

/// <summary>Unsigned variable-length integers, seven bits a byte, low bits first.</summary>
public static class VarInt
{
    public const int MaxLength = 10;

    public static int Write(Span<byte> to, ulong value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            to[i++] = (byte)(value | 0x80);
            value >>= 7;
        }

        to[i++] = (byte)value;
        return i;
    }

    /// <summary>Returns the bytes read, or 0 when the number is cut short or too long.</summary>
    public static int Read(ReadOnlySpan<byte> from, out ulong value)
    {
        value = 0;
        for (var i = 0; i < MaxLength && i < from.Length; i++)
        {
            value |= (ulong)(from[i] & 0x7F) << (7 * i);
            if ((from[i] & 0x80) == 0)
            {
                return i + 1;
            }
        }

        value = 0;
        return 0;
    }
}
