/*
 * Lets nodes stand in for plain values and back. Conversions out of a node test for null-likes
 * first and only then use the virtual accessors, so a missing member gives a default. Conversions
 * into a node wrap the value in the matching node kind, and comparison treats every null-like as
 * the same nothing.
 */
namespace Tolvar.Tools.Json;

// Equality with null-likes, implicit conversions with plain values, and the text entry points.
public abstract partial class JSONNode
{
    public static JSONNode? Parse(string? aJSON) => JSONParser.Parse(aJSON);

    /// <summary>
    /// A value of a type not listed gives null rather than an exception.
    /// </summary>
    public static JSONNode? FromObject(object? value) => value switch
    {
        null => null,
        JSONNode node => node.PlainForm,
        int number => new JSONNumber(number),
        float number => new JSONNumber(number),
        double number => new JSONNumber(number),
        long number => new JSONNumber(number),
        string text => new JSONString(text),
        bool flag => new JSONBool(flag),
        _ => null,
    };

    /// <summary>
    /// A placeholder is a real object, yet data["missing"] == null is true here. For two real
    /// values only the left node's Equals is asked.
    /// </summary>
    public static bool operator ==(JSONNode? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        var aIsNull = IsNullLike(a);
        var bIsNull = IsNullLike(b);
        if (aIsNull && bIsNull) return true;
        if (aIsNull || bIsNull) return false;
        return a!.Equals(b);
    }

    public static bool operator !=(JSONNode? a, object? b) => !(a == b);

    /// <summary>
    /// A null text still makes a node, whereas null bytes stay null.
    /// </summary>
    public static implicit operator JSONNode(string? s) => new JSONString(s);

    public static implicit operator string?(JSONNode? d) => IsNullLike(d) ? null : d!.Value;

    public static implicit operator JSONNode(double n) => new JSONNumber(n);

    public static implicit operator double(JSONNode? d) => IsNullLike(d) ? 0 : d!.AsDouble;

    public static implicit operator JSONNode(float n) => new JSONNumber(n);

    public static implicit operator float(JSONNode? d) => IsNullLike(d) ? 0 : d!.AsFloat;

    public static implicit operator JSONNode(int n) => new JSONNumber(n);

    /// <summary>
    /// Testing for null-likes first keeps this free of side effects: converting a placeholder gives
    /// 0, while its AsInt would insert a 0 into the parent.
    /// </summary>
    public static implicit operator int(JSONNode? d) => IsNullLike(d) ? 0 : d!.AsInt;

    public static implicit operator JSONNode(long n) => new JSONNumber(n);

    public static implicit operator long(JSONNode? d) => IsNullLike(d) ? 0 : d!.AsLong;

    public static implicit operator JSONNode(bool b) => new JSONBool(b);

    public static implicit operator bool(JSONNode? d) => !IsNullLike(d) && d!.AsBool;

    public static implicit operator JSONNode?(byte[]? bytes) => bytes is null ? null : new JSONBinary(bytes);

    /// <summary>
    /// Only a JSONBinary converts; a string node holding hexadecimal text gives null.
    /// </summary>
    public static implicit operator byte[]?(JSONNode? d) => (d as JSONBinary)?.Bytes;
}
