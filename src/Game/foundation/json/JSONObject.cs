using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Tolvar.Tools.Json;

// Members in insertion order; a key added after removals takes the place freed by the most
// recent removal. Add refuses null-like values, empty keys and values whose text is empty.
// Most objects are small records read from a file: up to FewMembers members are kept in one
// ordered array and looked up by comparing keys. The first removal, a member past that many, or
// an enumeration (which hands out the dictionary's own enumerator) moves them, in their order, to
// a dictionary for good; in that order a dictionary that had seen the same adds holds them too.
public class JSONObject : JSONNode
{
    private const int FewMembers = 8;

    private Dictionary<string, JSONNode>? m_Dict;
    private KeyValuePair<string, JSONNode>[]? m_Few;
    private int m_FewCount;

    public JSONObject()
    {
    }

    // Room for that many members from the start, for a reader that expects them.
    internal JSONObject(int capacity)
    {
        if (capacity > FewMembers) m_Dict = new Dictionary<string, JSONNode>(capacity);
        else if (capacity > 0) m_Few = new KeyValuePair<string, JSONNode>[capacity];
    }

    // Writes this object and everything in it compactly, even inside an indented write.
    public bool inline = false;

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Object;

    public override bool IsObject => true;

    [AllowNull]
    public override JSONNode this[string aKey]
    {
        get => TryGetValue(aKey, out var value) ? value : new JSONLazyCreator(this, aKey);
        set
        {
            if (!IsNullLike(value)) Set(aKey, value!);
        }
    }

    [AllowNull]
    public override JSONNode this[int aIndex]
    {
        get => KeyAt(aIndex) is { } key ? this[key] : new JSONLazyCreator(this);
        set
        {
            if (IsNullLike(value) || KeyAt(aIndex) is not { } key) return;
            Set(key, value!);
        }
    }

    public override string Value
    {
        get => ToString();
        set { }
    }

    public override JSONObject Accumulate(string aKey, JSONNode? aItem)
    {
        Add(aKey, aItem);
        return this;
    }

    public override JSONObject SafeAccumulate(string aKey, JSONNode? aItem)
    {
        if (!IsNullLike(aItem)) Add(aKey, aItem);
        return this;
    }

    public override int Count => m_Dict?.Count ?? m_FewCount;

    public override string Stringified => ToString();

    public IEnumerable<string> Keys => m_Dict is null ? [.. FewKeys()] : [.. m_Dict.Keys];

    public bool Has(string key) => TryGetValue(key, out _);

    public bool GetBool(string key, bool @default) =>
        TryGetValue(key, out var value) ? !IsNullLike(value) && value.AsBool : @default;

    public override void Add(string aKey, JSONNode? aItem)
    {
        if (IsNullLike(aItem) || string.IsNullOrEmpty(aKey) || aItem!.HasNoText) return;
        Set(aKey, aItem);
    }

    // Add for a value the reader made, which is never null-like.
    internal void AddMember(string key, JSONNode value)
    {
        if (key.Length == 0 || value.HasNoText) return;
        Set(key, value);
    }

    // Keeps a nested value as its JSON text inside a string member.
    public void AddStringified(string key, JSONNode? node)
    {
        if (IsNullLike(node)) return;
        Add(key, new JSONString(node!.Stringified));
    }

    public override JSONNode? Remove(string aKey) => Members.Remove(aKey, out var removed) ? removed : null;

    public override JSONNode? Remove(int aIndex) => KeyAt(aIndex) is { } key ? Remove(key) : null;

    public override JSONNode? Remove(JSONNode? aNode)
    {
        var members = Members;
        foreach (var member in members)
        {
            if (member.Value != aNode) continue;
            members.Remove(member.Key);
            return aNode;
        }
        return null;
    }

    public override IEnumerable<JSONNode> Children => m_Dict is null ? [.. FewValues()] : [.. m_Dict.Values];

    public Dictionary<string, JSONNode>.Enumerator GetEnumerator() => Members.GetEnumerator();

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        WriteNested(aSB, aIndent, aIndentInc, aMode, 1);

    internal override void WriteNested(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth)
    {
        CheckWriteDepth(depth);
        if (inline) aMode = JSON_TEXTMODE.Compact;
        var indented = aMode == JSON_TEXTMODE.Indent;
        aSB.Append('{');
        if (m_Dict is null)
        {
            for (var i = 0; i < m_FewCount; i++) WriteMember(aSB, m_Few![i], i == 0, aIndent, aIndentInc, aMode, depth);
        }
        else
        {
            var first = true;
            foreach (var member in m_Dict)
            {
                WriteMember(aSB, member, first, aIndent, aIndentInc, aMode, depth);
                first = false;
            }
        }
        if (indented) aSB.Append('\n').Append(' ', aIndent);
        aSB.Append('}');
    }

    public override void Serialize(BinaryWriter aWriter) => SerializeNested(aWriter, 1);

    internal override void SerializeNested(BinaryWriter aWriter, int depth)
    {
        CheckWriteDepth(depth);
        aWriter.Write((byte)JSONNODE_TYPE.Object);
        var members = Members;
        aWriter.Write(members.Values.Count(node => node.HasBinaryForm));
        foreach (var member in members)
        {
            if (!member.Value.HasBinaryForm) continue;
            aWriter.Write(member.Key);
            member.Value.SerializeNested(aWriter, depth + 1);
        }
    }

    internal override bool HasNoText => false;

    private static void WriteMember(
        StringBuilder aSB, KeyValuePair<string, JSONNode> member, bool first, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth)
    {
        var indented = aMode == JSON_TEXTMODE.Indent;
        if (!first) aSB.Append(',');
        if (indented) aSB.Append('\n').Append(' ', aIndent + aIndentInc);
        aSB.Append('"');
        JSONText.AppendEscaped(aSB, member.Key);
        aSB.Append(indented ? "\" : " : "\":");
        member.Value.WriteNested(aSB, aIndent + aIndentInc, aIndentInc, aMode, depth + 1);
    }

    private Dictionary<string, JSONNode> Members => m_Dict ?? MoveToDictionary();

    // An enumeration moves the members too, and readers on other threads may be in the list at
    // that moment: the list stays as it was, and one dictionary, whole when it is seen, wins.
    private Dictionary<string, JSONNode> MoveToDictionary()
    {
        var members = new Dictionary<string, JSONNode>(Math.Max(m_FewCount, 1));
        for (var i = 0; i < m_FewCount; i++) members.Add(m_Few![i].Key, m_Few[i].Value);
        return Interlocked.CompareExchange(ref m_Dict, members, null) ?? members;
    }

    private bool TryGetValue(string key, [MaybeNullWhen(false)] out JSONNode value)
    {
        if (m_Dict is not null || key is null) return Members.TryGetValue(key!, out value);
        var index = IndexOfFew(key);
        value = index >= 0 ? m_Few![index].Value : null;
        return index >= 0;
    }

    // A key already there keeps its place and takes the new value, as a dictionary's indexer does.
    private void Set(string key, JSONNode value)
    {
        if (m_Dict is not null || key is null)
        {
            Members[key!] = value;
            return;
        }
        var index = IndexOfFew(key);
        if (index >= 0)
        {
            m_Few![index] = new(m_Few[index].Key, value);
            return;
        }
        if (m_FewCount == FewMembers)
        {
            MoveToDictionary().Add(key, value);
            return;
        }
        if (m_Few is null || m_FewCount == m_Few.Length) Array.Resize(ref m_Few, Math.Min(FewMembers, Math.Max(4, m_FewCount * 2)));
        m_Few[m_FewCount++] = new(key, value);
    }

    private int IndexOfFew(string key)
    {
        for (var i = 0; i < m_FewCount; i++)
        {
            if (string.Equals(m_Few![i].Key, key)) return i;
        }
        return -1;
    }

    private string[] FewKeys()
    {
        var keys = new string[m_FewCount];
        for (var i = 0; i < keys.Length; i++) keys[i] = m_Few![i].Key;
        return keys;
    }

    private JSONNode[] FewValues()
    {
        var values = new JSONNode[m_FewCount];
        for (var i = 0; i < values.Length; i++) values[i] = m_Few![i].Value;
        return values;
    }

    private string? KeyAt(int index)
    {
        if (index < 0 || index >= Count) return null;
        if (m_Dict is null) return m_Few![index].Key;
        var position = 0;
        foreach (var key in m_Dict.Keys)
        {
            if (position++ == index) return key;
        }
        return null;
    }
}
