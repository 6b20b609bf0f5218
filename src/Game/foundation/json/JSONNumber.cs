/*
 * Keeps a JSON number as one double, parsed from text and formatted back through JSONText. The
 * text form holds at most 15 significant digits, while Serialize writes the double in full after
 * its type tag.
 */
using System.Text;

namespace Tolvar.Tools.Json;

// Every number is a double: whole numbers above 2^53 lose precision.
public class JSONNumber : JSONNode
{
    private double m_Data;

    public JSONNumber(double aData)
    {
        m_Data = aData;
    }

    public JSONNumber(string aData)
    {
        // Text that doesn't parse leaves 0 here, because a failed TryParse sets its result to 0.
        JSONText.TryReadNumber(aData, out m_Data);
    }

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Number;

    public override bool IsNumber => true;

    public override string Value
    {
        get => JSONText.NumberText(m_Data);
        set
        {
            // Unlike the constructor, text that doesn't parse keeps the number already held.
            if (JSONText.TryReadNumber(value, out var number)) m_Data = number;
        }
    }

    public override double AsDouble
    {
        get => m_Data;
        set => m_Data = value;
    }

    public override bool Equals(object? obj)
    {
        if (obj is JSONNumber node) return m_Data == node.m_Data;
        // A boxed plain number is compared as a double, so a node holding 5 equals the int 5.
        return IsPlainNumber(obj) && m_Data == Convert.ToDouble(obj, System.Globalization.CultureInfo.InvariantCulture);
    }

    public override int GetHashCode()
    {
        var bits = BitConverter.DoubleToInt64Bits(m_Data);
        return (int)bits ^ (int)(bits >> 32);
    }

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        JSONText.AppendNumber(aSB, m_Data);

    public override void Serialize(BinaryWriter aWriter)
    {
        aWriter.Write((byte)JSONNODE_TYPE.Number);
        aWriter.Write(m_Data);
    }

    internal override bool HasNoText => false;

    private static bool IsPlainNumber(object? value) =>
        value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
