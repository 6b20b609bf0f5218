/*
 * Checks that a record deriving from JSONBasedClass can stand where a JSON node is expected.
 * TestItem, whose ToJSON writes its id, is put into objects and arrays, used through the JSONNode
 * type and compared as text. To the node interface the record has no members; its content appears
 * when it is written, by way of ToJSON. JSONObjectClass differs in that it wraps a given
 * JSONObject and hands out that same instance.
 */
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Records;

public class JSONBasedClassTests
{
    [Fact]
    public void A_record_in_a_tree_is_written_through_its_current_json()
    {
        var record = new TestItem { id = "a" };
        var obj = new JSONObject { ["r"] = record };
        var array = new JSONArray();
        array.Add(record);

        Assert.Equal("{\"r\":{\"id\":\"a\"}}", obj.ToString());
        // The tree holds the record and not a copy of its text, so a change made after adding
        // shows in the next write.
        record.id = "b";
        Assert.Equal("{\"r\":{\"id\":\"b\"}}", obj.ToString());
        Assert.Equal("[\n  {\n    \"id\" : \"b\"\n  }\n]", array.ToString(2));
        Assert.Equal("{\"id\":\"b\"}", (string?)record);
        Assert.Equal("[{\"id\":\"b\"}]", JSONNode.LoadFromBase64(array.SaveToBase64())!.ToString());
    }

    [Fact]
    public void A_record_answers_the_node_interface_without_members_of_its_own()
    {
        JSONNode record = new TestItem { id = "a" };

        // These three writes must neither throw nor take effect: the id is still "a" in the last
        // two checks.
        record["id"] = "changed";
        record.Add("x", 1);
        record[0].AsInt = 3;

        Assert.Equal(JSONNODE_TYPE.Object, record.Tag);
        Assert.True(record.IsObject);
        Assert.False(record.IsString || record.IsArray || record.IsNumber || record.IsBoolean || record.IsNull || record.IsBinary);
        Assert.True(record["id"] == null);
        Assert.Equal(0, record.Count);
        Assert.Empty(record.Children);
        Assert.Null(record.Accumulate("k", 1));
        Assert.Null(record.SafeAccumulate("k", 1));
        Assert.Null(record.Remove("id"));
        Assert.Null(record.Remove(0));
        Assert.Null(record.Remove((JSONNode)"x"));
        Assert.Null(record.AsString);
        Assert.Null(record.AsArray);
        Assert.Null(record.AsBytes);
        Assert.Equal(0, record.AsInt);
        Assert.Equal(0, record.AsLong);
        Assert.False(record.AsBool);
        Assert.False(record == null);
        Assert.Equal("{\"id\":\"a\"}", record.AsObject!.ToString());
        Assert.Equal("{\"id\":\"a\"}", record.Stringified);
    }

    [Fact]
    public void The_record_operations_have_their_defaults()
    {
        var record = new TestItem();

        Assert.Throws<NotImplementedException>(() => record.GetPageIndex());
        // Both records have the same empty id and the answer is still false, so the inherited
        // IsSame does not compare contents. A record that needs this has to override it.
        Assert.False(record.IsSame(new TestItem()));
        Assert.True(record.Update(new TestItem()));
        Assert.Same(record.ToJSON()["id"].GetType(), typeof(JSONString));
    }

    [Fact]
    public void FromObject_of_a_record_gives_its_json()
    {
        var record = new TestItem { id = "a" };

        var node = JSONNode.FromObject(record);

        // IsType demands the exact class, so the result must be a plain JSONObject and not the
        // record.
        Assert.IsType<JSONObject>(node);
        Assert.Equal("{\"id\":\"a\"}", node!.ToString());
    }

    [Fact]
    public void A_free_object_record_carries_its_object_itself()
    {
        var data = (JSONObject)JSONNode.Parse("{\"a\":1}")!;

        var record = new JSONObjectClass(data);
        var empty = new JSONObjectClass(null);
        var fromNull = new JSONObjectClass();
        // Hands over whatever a JSON null yields as an object; Data must then be an empty object.
        fromNull.Init(new JSONNull().AsObject);

        // Same instance, not just equal content, so changes made through either side are seen by
        // both.
        Assert.Same(data, record.ToJSON());
        Assert.Equal("{\"a\":1}", record.GetPageIndex("ignored"));
        Assert.Equal("{}", empty.ToJSON().ToString());
        Assert.Equal("{}", fromNull.Data.ToString());
    }
}
