using System.Text;
using Tolvar.Tools.Json;

namespace Tolvar.Tools.Records;

// The base of every SDK record. A record can stand anywhere a node can: it is written, read as
// an object and tested for text through its ToJSON() at that moment, while its indexers,
// Add, Remove and Count do nothing, so a caller that needs its members reads AsObject.
public abstract class JSONBasedClass : JSONNode
{
    public abstract void Init(JSONObject json);

    public virtual void Init(JSONObject json, string? id) => Init(json);

    public abstract JSONObject ToJSON();

    public virtual string GetPageIndex(string pageIndexKey = "") =>
        throw new NotImplementedException(GetType().Name + " is not kept in pages");

    public virtual bool IsSame(JSONBasedClass other) => false;

    public virtual bool Update(JSONBasedClass other) => true;

    public override JSONNODE_TYPE Tag => JSONNODE_TYPE.Object;

    public override bool IsObject => true;

    public override string Value
    {
        get => (string?)ToJSON() ?? "";
        set { }
    }

    public override string Stringified => Value;

    public override JSONObject? AsObject => ToJSON();

    // A record has no text reading of its own.
    public override string AsString
    {
        get => null!;
        set { }
    }

    public override double AsDouble
    {
        get => 0;
        set { }
    }

    public override bool AsBool
    {
        get => false;
        set { }
    }

    public override JSONNode? Accumulate(string aKey, JSONNode? aItem) => null;

    public override JSONNode? SafeAccumulate(string aKey, JSONNode? aItem) => null;

    public override JSONNode? Remove(JSONNode? aNode) => null;

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode)
    {
        var json = ToJSON();
        if (json is null) aSB.Append("null");
        else json.WriteToStringBuilder(aSB, aIndent, aIndentInc, aMode);
    }

    // Inside a tree the record's JSON stands at the record's own level.
    internal override void WriteNested(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth)
    {
        var json = ToJSON();
        if (json is null) aSB.Append("null");
        else json.WriteNested(aSB, aIndent, aIndentInc, aMode, depth);
    }

    // The binary form carries the record's JSON, as the text form does, so a saved tree keeps it.
    public override void Serialize(BinaryWriter aWriter) => ToJSON()?.Serialize(aWriter);

    internal override void SerializeNested(BinaryWriter aWriter, int depth) => ToJSON()?.SerializeNested(aWriter, depth);

    internal override bool HasNoText => ToJSON() is null;

    internal override JSONNode? PlainForm => ToJSON();
}
