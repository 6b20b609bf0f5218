using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Tolvar.Tools.Json;

// Members in insertion order; a key added after removals takes the place freed by the most
// recent removal. Add refuses null-like values, empty keys and values whose text is empty.
public class JSONObject : JSONNode
{
    private readonly Dictionary<string, JSONNode> m_Dict;

    public JSONObject()
    {
        m_Dict = [];
    }

    // Room for that many members from the start, for a reader that expects them.
    internal JSONObject(int capacity)
    {
        m_Dict = new Dictionary<string, JSONNode>(capacity);
    }

    // Writes this object and everything in it compactly, even inside an indented write.
    public bool inline = false;

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Object;

    public override bool IsObject => true;

    [AllowNull]
    public override JSONNode this[string aKey]
    {
        get => m_Dict.TryGetValue(aKey, out var value) ? value : new JSONLazyCreator(this, aKey);
        set
        {
            if (!IsNullLike(value)) m_Dict[aKey] = value!;
        }
    }

    [AllowNull]
    public override JSONNode this[int aIndex]
    {
        get => KeyAt(aIndex) is { } key ? m_Dict[key] : new JSONLazyCreator(this);
        set
        {
            if (IsNullLike(value) || KeyAt(aIndex) is not { } key) return;
            m_Dict[key] = value!;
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

    public override int Count => m_Dict.Count;

    public override string Stringified => ToString();

    public IEnumerable<string> Keys => [.. m_Dict.Keys];

    public bool Has(string key) => m_Dict.ContainsKey(key);

    public bool GetBool(string key, bool @default) =>
        m_Dict.TryGetValue(key, out var value) ? !IsNullLike(value) && value.AsBool : @default;

    public override void Add(string aKey, JSONNode? aItem)
    {
        if (IsNullLike(aItem) || string.IsNullOrEmpty(aKey) || aItem!.HasNoText) return;
        m_Dict[aKey] = aItem;
    }

    // Add for a value the reader made, which is never null-like.
    internal void AddMember(string key, JSONNode value)
    {
        if (key.Length == 0 || value.HasNoText) return;
        m_Dict[key] = value;
    }

    // Keeps a nested value as its JSON text inside a string member.
    public void AddStringified(string key, JSONNode? node)
    {
        if (IsNullLike(node)) return;
        Add(key, new JSONString(node!.Stringified));
    }

    public override JSONNode? Remove(string aKey) => m_Dict.Remove(aKey, out var removed) ? removed : null;

    public override JSONNode? Remove(int aIndex) => KeyAt(aIndex) is { } key ? Remove(key) : null;

    public override JSONNode? Remove(JSONNode? aNode)
    {
        foreach (var member in m_Dict)
        {
            if (member.Value != aNode) continue;
            m_Dict.Remove(member.Key);
            return aNode;
        }
        return null;
    }

    public override IEnumerable<JSONNode> Children => [.. m_Dict.Values];

    public Dictionary<string, JSONNode>.Enumerator GetEnumerator() => m_Dict.GetEnumerator();

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        WriteNested(aSB, aIndent, aIndentInc, aMode, 1);

    internal override void WriteNested(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth)
    {
        CheckWriteDepth(depth);
        if (inline) aMode = JSON_TEXTMODE.Compact;
        var indented = aMode == JSON_TEXTMODE.Indent;
        aSB.Append('{');
        var first = true;
        foreach (var member in m_Dict)
        {
            if (!first) aSB.Append(',');
            first = false;
            if (indented) aSB.Append('\n').Append(' ', aIndent + aIndentInc);
            aSB.Append('"');
            JSONText.AppendEscaped(aSB, member.Key);
            aSB.Append(indented ? "\" : " : "\":");
            member.Value.WriteNested(aSB, aIndent + aIndentInc, aIndentInc, aMode, depth + 1);
        }
        if (indented) aSB.Append('\n').Append(' ', aIndent);
        aSB.Append('}');
    }

    public override void Serialize(BinaryWriter aWriter) => SerializeNested(aWriter, 1);

    internal override void SerializeNested(BinaryWriter aWriter, int depth)
    {
        CheckWriteDepth(depth);
        aWriter.Write((byte)JSONNODE_TYPE.Object);
        aWriter.Write(m_Dict.Values.Count(node => node.HasBinaryForm));
        foreach (var member in m_Dict)
        {
            if (!member.Value.HasBinaryForm) continue;
            aWriter.Write(member.Key);
            member.Value.SerializeNested(aWriter, depth + 1);
        }
    }

    internal override bool HasNoText => false;

    private string? KeyAt(int index)
    {
        if (index < 0 || index >= m_Dict.Count) return null;
        var position = 0;
        foreach (var key in m_Dict.Keys)
        {
            if (position++ == index) return key;
        }
        return null;
    }
}
