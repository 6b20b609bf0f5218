using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tolvar.Tools.Json;

// The base of every node kind of the tolerant JSON model. Every operation has a harmless
// default here, so callers may read any member of any node without testing its kind first.
public abstract partial class JSONNode
{
    // The deepest nesting of arrays and objects the model writes, saves or reads: its writers go
    // down the tree by recursion, and a deeper tree (or one holding itself) would overflow the stack.
    public const int MaxDepth = 512;

    public static readonly string TooDeepToWrite = "JSON Write: the document is nested deeper than " + MaxDepth + " levels.";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Written(0, JSON_TEXTMODE.Compact);

    // A node without members still answers a placeholder (equal to null), so a chain such as
    // data["a"]["b"] over a file of the wrong shape reads as missing instead of failing.
    [AllowNull]
    public virtual JSONNode this[int aIndex]
    {
        get => new JSONLazyCreator(this);
        set { }
    }

    [AllowNull]
    public virtual JSONNode this[string aKey]
    {
        get => new JSONLazyCreator(this, aKey);
        set { }
    }

    public virtual string Value
    {
        get => "";
        set { }
    }

    public virtual int Count => 0;

    public virtual string Stringified => Value;

    public virtual bool IsNumber => false;
    public virtual bool IsString => false;
    public virtual bool IsBoolean => false;
    public virtual bool IsNull => false;
    public virtual bool IsArray => false;
    public virtual bool IsObject => false;
    public virtual bool IsBinary => false;

    public virtual void Add(string aKey, JSONNode? aItem) { }

    public virtual void Add(JSONNode? aItem) => Add("", aItem);

    public virtual JSONNode? Accumulate(string aKey, JSONNode? aItem)
    {
        Add(aKey, aItem);
        return this;
    }

    public virtual JSONNode? SafeAccumulate(string aKey, JSONNode? aItem)
    {
        if (!IsNullLike(aItem)) Accumulate(aKey, aItem);
        return this;
    }

    public virtual JSONNode? Remove(string aKey) => null;

    public virtual JSONNode? Remove(int aIndex) => null;

    public virtual JSONNode? Remove(JSONNode? aNode) => aNode;

    public virtual IEnumerable<JSONNode> Children => [];

    public virtual string ToString(int aIndent) => Written(aIndent, JSON_TEXTMODE.Indent);

    private string Written(int aIndentInc, JSON_TEXTMODE aMode)
    {
        var builder = WriteBuffer.Take();
        try
        {
            WriteToStringBuilder(builder, 0, aIndentInc, aMode);
            return builder.ToString();
        }
        finally
        {
            WriteBuffer.Give(builder);
        }
    }

    public abstract void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode);

    // Writes the node as the depth-th level of a tree; containers count the levels and refuse to
    // go past MaxDepth.
    internal virtual void WriteNested(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth) =>
        WriteToStringBuilder(aSB, aIndent, aIndentInc, aMode);

    internal virtual void SerializeNested(BinaryWriter aWriter, int depth) => Serialize(aWriter);

    internal static void CheckWriteDepth(int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException(TooDeepToWrite);
    }

    public abstract JSONNODE_TYPE Tag { get; }

    public virtual double AsDouble
    {
        get => JSONText.TryReadNumber(Value, out var number) ? number : 0;
        set => Value = JSONText.NumberText(value);
    }

    public virtual byte[]? AsBytes => (this as JSONBinary)?.Bytes;

    public virtual int AsInt
    {
        get => ClampToInt(AsDouble);
        set => AsDouble = value;
    }

    public virtual long AsLong
    {
        get => ClampToLong(AsDouble);
        set => AsDouble = value;
    }

    public virtual float AsFloat
    {
        get => (float)AsDouble;
        set => AsDouble = value;
    }

    public virtual string AsString
    {
        get => Value;
        set => Value = value;
    }

    public virtual bool AsBool
    {
        get
        {
            var text = Value;
            return JSONText.TryReadBool(text, out var flag) ? flag : text.Length > 0;
        }
        set => Value = value ? "true" : "false";
    }

    public virtual JSONArray? AsArray => this as JSONArray;

    public virtual JSONObject? AsObject => this as JSONObject;

    public virtual void Serialize(BinaryWriter aWriter) { }

    // What an object's Add tests: a member whose text would be empty is never stored.
    internal virtual bool HasNoText => string.IsNullOrEmpty(Value);

    // What FromObject answers for a node: the node itself, or for a record its current JSON.
    internal virtual JSONNode? PlainForm => this;

    // Placeholders and binary nodes have no binary form; containers leave them out of their counts.
    internal virtual bool HasBinaryForm => true;

    internal static bool IsNullLike(object? node) => node is null or JSONNull or JSONLazyCreator;

    private static int ClampToInt(double number)
    {
        if (double.IsNaN(number)) return 0;
        if (number >= int.MaxValue) return int.MaxValue;
        if (number <= int.MinValue) return int.MinValue;
        return (int)number;
    }

    private static long ClampToLong(double number)
    {
        if (double.IsNaN(number)) return 0;
        // 2^63 is the first double past the range; long.MaxValue itself is not representable.
        if (number >= 9223372036854775808.0) return long.MaxValue;
        if (number <= long.MinValue) return long.MinValue;
        return (long)number;
    }
}
