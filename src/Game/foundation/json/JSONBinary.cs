using System.Globalization;
using System.Text;

namespace Tolvar.Tools.Json;

// Bytes kept as their hexadecimal text ("0A-FF-10"). Written as that bare text, so a binary
// node does not survive a write and parse; it has no binary form either.
public class JSONBinary : JSONNode
{
    private readonly string _value;

    public JSONBinary(byte[]? bytes)
    {
        _value = bytes is null ? "" : BitConverter.ToString(bytes);
    }

    public JSONBinary(string? hexText)
    {
        _value = hexText ?? "";
    }

    public byte[] Bytes
    {
        get
        {
            if (_value.Length == 0) return [];
            var parts = _value.Split('-');
            var bytes = new byte[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                bytes[i] = byte.Parse(parts[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            }
            return bytes;
        }
    }

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Binary;

    public override bool IsBinary => true;

    public override string Value
    {
        get => _value;
        set { }
    }

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        aSB.Append(_value);

    internal override bool HasNoText => _value.Length == 0;

    internal override bool HasBinaryForm => false;
}
