/*
 * Keeps child nodes in a list and filters null-likes on the public ways in, while AddElement
 * relies on its caller for that. Reads outside the list answer a placeholder that appends here
 * when it is written to. Text and binary output both recurse through the children, passing a depth
 * that starts at 1 and is checked at each container.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Tolvar.Tools.Json;

// An ordered list of nodes; null-like elements are never stored.
public class JSONArray : JSONNode
{
    private readonly List<JSONNode> m_List = [];

    // Writes this array and everything in it compactly, even inside an indented write.
    public bool inline = false;

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Array;

    public override bool IsArray => true;

    [AllowNull]
    public override JSONNode this[int aIndex]
    {
        get => IsInRange(aIndex) ? m_List[aIndex] : new JSONLazyCreator(this);
        set
        {
            // Assigning a null-like neither clears nor removes: the old element stays.
            if (IsNullLike(value)) return;
            if (IsInRange(aIndex)) m_List[aIndex] = value!;
            else m_List.Add(value!);
        }
    }

    // An array has no keys: reading gives a placeholder, writing appends.
    [AllowNull]
    public override JSONNode this[string aKey]
    {
        get => new JSONLazyCreator(this);
        // Goes through the base one-argument Add, which calls the override below with an empty
        // key.
        set => Add(value);
    }

    public override string Value
    {
        get => ToString();
        set { }
    }

    public override JSONArray Accumulate(string aKey, JSONNode? aItem)
    {
        Add(aKey, aItem);
        return this;
    }

    public override JSONArray SafeAccumulate(string aKey, JSONNode? aItem)
    {
        if (!IsNullLike(aItem)) Add(aKey, aItem);
        return this;
    }

    public override int Count => m_List.Count;

    public override string Stringified => ToString();

    /// <summary>
    /// The key is ignored, since elements are known only by position.
    /// </summary>
    public override void Add(string aKey, JSONNode? aItem)
    {
        if (!IsNullLike(aItem)) m_List.Add(aItem!);
    }

    // Add for a value the reader made, which is never null-like.
    internal void AddElement(JSONNode value) => m_List.Add(value);

    public override JSONNode? Remove(int aIndex)
    {
        if (!IsInRange(aIndex)) return null;
        var removed = m_List[aIndex];
        m_List.RemoveAt(aIndex);
        return removed;
    }

    /// <summary>
    /// Takes out only the first match, and returns the argument whether or not it was found.
    /// </summary>
    public override JSONNode? Remove(JSONNode? aNode)
    {
        var index = IndexOf(aNode);
        if (index >= 0) m_List.RemoveAt(index);
        return aNode;
    }

    public bool Contains(JSONNode? node) => IndexOf(node) >= 0;

    // Walks by position, so a caller may replace elements while it reads them.
    public override IEnumerable<JSONNode> Children
    {
        get
        {
            for (var i = 0; i < m_List.Count; i++) yield return m_List[i];
        }
    }

    /// <summary>
    /// Lets foreach run on the array itself; unlike Children, this enumerator throws once the list
    /// is changed during the walk.
    /// </summary>
    public List<JSONNode>.Enumerator GetEnumerator() => m_List.GetEnumerator();

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        WriteNested(aSB, aIndent, aIndentInc, aMode, 1);

    internal override void WriteNested(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth)
    {
        // Depth 512 is still written and 513 throws, which also stops an array that contains
        // itself.
        CheckWriteDepth(depth);
        // Changes only the local argument, which is passed on to the children, so siblings outside
        // this array stay indented.
        if (inline) aMode = JSON_TEXTMODE.Compact;
        var indented = aMode == JSON_TEXTMODE.Indent;
        aSB.Append('[');
        for (var i = 0; i < m_List.Count; i++)
        {
            if (i > 0) aSB.Append(',');
            if (indented) aSB.Append('\n').Append(' ', aIndent + aIndentInc);
            m_List[i].WriteNested(aSB, aIndent + aIndentInc, aIndentInc, aMode, depth + 1);
        }
        // With increment 2 at indent 0, each element sits on its own line after two spaces and the
        // bracket closes at column 0; an empty array still gets one line break.
        if (indented) aSB.Append('\n').Append(' ', aIndent);
        aSB.Append(']');
    }

    public override void Serialize(BinaryWriter aWriter) => SerializeNested(aWriter, 1);

    internal override void SerializeNested(BinaryWriter aWriter, int depth)
    {
        CheckWriteDepth(depth);
        aWriter.Write((byte)JSONNODE_TYPE.Array);
        // The reader loops exactly this many times, so the count must use the same test as the
        // loop below.
        aWriter.Write(m_List.Count(node => node.HasBinaryForm));
        foreach (var node in m_List)
        {
            if (node.HasBinaryForm) node.SerializeNested(aWriter, depth + 1);
        }
    }

    /// <summary>
    /// The base test would render the whole array through Value; even an empty one has the text
    /// "[]".
    /// </summary>
    internal override bool HasNoText => false;

    private bool IsInRange(int index) => index >= 0 && index < m_List.Count;

    private int IndexOf(JSONNode? node)
    {
        for (var i = 0; i < m_List.Count; i++)
        {
            // The stored element's own Equals decides, so a JSONBool is found only by the very
            // same node.
            if (m_List[i].Equals(node)) return i;
        }
        return -1;
    }
}
