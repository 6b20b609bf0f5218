/*
 * Lists, picks and tests enum values through reflection and raw bits. The list and the pickers
 * build on GetValues, which reads the fields anew on each call, so a caller in a hot loop should
 * keep the array.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Quillo.Engine.Device;

namespace Tolvar.Tools.Extensions;

public static class EnumUtils
{
    // In declaration order, which for an enumeration declared out of value order differs from
    // the platform's sorted Enum.GetValues.
    public static T[] GetValues<T>() where T : struct, Enum
    {
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static);
        // GetFields promises no order, so the metadata tokens supply the declaration order.
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return Array.ConvertAll(fields, static field => (T)field.GetValue(null)!);
    }

    public static T[] GetEnumValues<T>(T t) where T : struct, Enum => GetValues<T>();

    public static List<T> GetValuesAsList<T>() where T : struct, Enum => [.. GetValues<T>()];

    public static T LoopElement<T>(int index) where T : struct, Enum
    {
        var values = GetValues<T>();
        if (values.Length == 0 || index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "no value of " + typeof(T).Name + " at that index");
        // With three values, index 7 gives 7 % 3 = 1, the second declared.
        return values[index % values.Length];
    }

    public static T RandomElement<T>() where T : struct, Enum
    {
        var values = GetValues<T>();
        return values[EngineRandom.Range(0, values.Length)];
    }

    // True when every bit of flag is set in me.
    public static bool HasFlag<T>(this T me, T flag) where T : struct, Enum => (Bits(flag) & ~Bits(me)) == 0;

    /// <summary>
    /// Reads the enum's storage at its own width, unsigned and without boxing, so a negative value
    /// is not sign-extended.
    /// </summary>
    private static ulong Bits<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };
}
