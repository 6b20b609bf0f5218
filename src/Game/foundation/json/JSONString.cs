/*
 * Holds a JSON string as unescaped text that is never null, since null becomes empty on the way
 * in; escapes are added only when JSON text is written.
 */
using System.Text;

namespace Tolvar.Tools.Json;

public class JSONString : JSONNode
{
    private string m_Data;

    public JSONString(string? aData)
    {
        m_Data = aData ?? "";
    }

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.String;

    public override bool IsString => true;

    public override string Value
    {
        get => m_Data;
        set => m_Data = value ?? "";
    }

    public override bool Equals(object? obj) => obj switch
    {
        string text => string.Equals(m_Data, text, StringComparison.Ordinal),
        JSONString node => string.Equals(m_Data, node.m_Data, StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>
    /// Equals also accepts a plain string, so the hash is that of the text itself.
    /// </summary>
    public override int GetHashCode() => m_Data.GetHashCode();

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode)
    {
        aSB.Append('"');
        JSONText.AppendEscaped(aSB, m_Data);
        aSB.Append('"');
    }

    public override void Serialize(BinaryWriter aWriter)
    {
        aWriter.Write((byte)JSONNODE_TYPE.String);
        aWriter.Write(m_Data);
    }

    /// <summary>
    /// JSONObject.Add checks this and drops the member, so adding "" under a new key leaves Count
    /// unchanged.
    /// </summary>
    internal override bool HasNoText => m_Data.Length == 0;
}
