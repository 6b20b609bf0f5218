/*
 * Holds one flag that can be read and set as a bool or as text, and writes it as a JSON literal or
 * as a tag byte followed by the flag.
 */
using System.Text;

namespace Tolvar.Tools.Json;

public class JSONBool : JSONNode
{
    private bool m_Data;

    public JSONBool(bool aData)
    {
        m_Data = aData;
    }

    public JSONBool(string aData)
    {
        // Text that does not read as a flag leaves the field at false.
        Value = aData;
    }

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Boolean;

    public override bool IsBoolean => true;

    public override string Value
    {
        get => m_Data ? "true" : "false";
        set
        {
            // Unreadable text keeps the previous flag instead of failing.
            if (JSONText.TryReadBool(value, out var flag)) m_Data = flag;
        }
    }

    public override bool AsBool
    {
        get => m_Data;
        set => m_Data = value;
    }

    // Two flag nodes are equal only when they are the same node; a plain bool compares by value.
    public override bool Equals(object? obj) => obj is bool flag ? flag == m_Data : ReferenceEquals(this, obj);

    /// <summary>
    /// Matches the hash of a plain bool, which Equals treats as equal.
    /// </summary>
    public override int GetHashCode() => m_Data ? 1 : 0;

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        aSB.Append(m_Data ? "true" : "false");

    public override void Serialize(BinaryWriter aWriter)
    {
        aWriter.Write((byte)JSONNODE_TYPE.Boolean);
        aWriter.Write(m_Data);
    }

    internal override bool HasNoText => false;
}
