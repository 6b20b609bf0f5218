/*
 * Remembers a parent, and perhaps a key, until something is written. Reading deeper only chains
 * further placeholders; a write wraps its value in the container the access implies and hands it
 * to Insert, which adds it to the parent. When the parent is itself a placeholder, that Add
 * triggers its own Insert, so the missing levels are built from the inside out.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Tolvar.Tools.Json;

// Stands for a member or element that is not there. It compares equal to null; the first write
// through it (or an inserting read such as AsInt) puts a real value into its parent, once.
public class JSONLazyCreator : JSONNode
{
    /// <summary>
    /// Null once a value has been inserted, which makes later writes through this placeholder store
    /// nothing.
    /// </summary>
    private JSONNode? m_Node;
    /// <summary>
    /// Null means the value is added without a key, as for a missing array element.
    /// </summary>
    private readonly string? m_Key;

    public JSONLazyCreator(JSONNode aNode)
    {
        m_Node = aNode;
    }

    public JSONLazyCreator(JSONNode aNode, string aKey)
    {
        m_Node = aNode;
        m_Key = aKey;
    }

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.None;

    [AllowNull]
    public override JSONNode this[int aIndex]
    {
        get => new JSONLazyCreator(this);
        set => Insert(ArrayOf(value));
    }

    [AllowNull]
    public override JSONNode this[string aKey]
    {
        get => new JSONLazyCreator(this, aKey);
        // For data["a"]["b"]["c"] = 1, the innermost placeholder passes {c:1} up, the next wraps
        // it as {b:{c:1}}, and data receives that under "a".
        set => Insert(ObjectOf(aKey, value));
    }

    // A text written through a placeholder is kept like any other setter's value.
    public override string Value
    {
        get => "";
        set => Insert(new JSONString(value));
    }

    public override void Add(string aKey, JSONNode? aItem) => Insert(ObjectOf(aKey, aItem));

    public override void Add(JSONNode? aItem) => Insert(ArrayOf(aItem));

    public override double AsDouble
    {
        get => InsertNumber(0);
        set => InsertNumber(value);
    }

    public override int AsInt
    {
        get => (int)InsertNumber(0);
        set => InsertNumber(value);
    }

    public override float AsFloat
    {
        get => (float)InsertNumber(0);
        set => InsertNumber(value);
    }

    public override bool AsBool
    {
        get
        {
            Insert(new JSONBool(false));
            return false;
        }
        set => Insert(new JSONBool(value));
    }

    /// <summary>
    /// Keep the returned array and fill it: a second call on this placeholder gives another array
    /// that has no parent.
    /// </summary>
    public override JSONArray AsArray => Insert(new JSONArray());

    public override JSONObject AsObject => Insert(new JSONObject());

    public override bool Equals(object? obj) => obj is null || ReferenceEquals(this, obj);

    /// <summary>
    /// Constant, in line with being equal to null, which the default comparer hashes to 0.
    /// </summary>
    public override int GetHashCode() => 0;

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        aSB.Append("null");

    internal override bool HasBinaryForm => false;

    private double InsertNumber(double number)
    {
        Insert(new JSONNumber(number));
        return number;
    }

    private T Insert<T>(T value) where T : JSONNode
    {
        // The value is still returned, so a repeated read answers normally without touching the
        // parent.
        if (m_Node is null) return value;
        if (m_Key is null) m_Node.Add(value);
        else m_Node.Add(m_Key, value);
        m_Node = null;
        return value;
    }

    private static JSONArray ArrayOf(JSONNode? item)
    {
        var array = new JSONArray();
        // A null-like item is dropped, so assigning null by index inserts an empty array.
        array.Add(item);
        return array;
    }

    private static JSONObject ObjectOf(string key, JSONNode? item)
    {
        var obj = new JSONObject();
        obj.Add(key, item);
        return obj;
    }
}
