/*
 * Represents a JSON null as a node that reads as false, writes the bare word null, and silently
 * ignores assignments to its text or flag.
 */
using System.Text;

namespace Tolvar.Tools.Json;

// Made only by callers: the parser drops null members instead.
public class JSONNull : JSONNode
{
    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.NullValue;

    public override bool IsNull => true;

    public override string Value
    {
        get => "null";
        set { }
    }

    public override bool AsBool
    {
        get => false;
        set { }
    }

    public override bool Equals(object? obj) => obj is JSONNull;

    /// <summary>
    /// All null nodes are equal to each other, so they must share one hash code.
    /// </summary>
    public override int GetHashCode() => 0;

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        aSB.Append("null");

    public override void Serialize(BinaryWriter aWriter) => aWriter.Write((byte)JSONNODE_TYPE.NullValue);

    internal override bool HasNoText => false;
}
