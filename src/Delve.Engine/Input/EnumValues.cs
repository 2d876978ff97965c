namespace Delve.Engine.Input;

/// <summary>
/// The values of an input enum whose members count up by one, counted out instead of asked of the
/// enum: that reflection costs the start milliseconds before the window opens.
/// </summary>
internal static class EnumValues
{
    public static T[] Count<T>(int first, int last)
        where T : struct, Enum
    {
        var values = new T[last - first + 1];
        for (var i = 0; i < values.Length; i++)
        {
            var v = first + i;
            values[i] = System.Runtime.CompilerServices.Unsafe.As<int, T>(ref v);
        }

        return values;
    }
}
