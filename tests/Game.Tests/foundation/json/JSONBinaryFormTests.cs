/*
 * Pins the binary form of JSON trees: its byte layout, what is dropped on writing and on loading,
 * and which exception bad data raises. Round trips compare the text of the tree before and after,
 * since that shows values, order and nesting at once. Layout and error cases use bytes written by
 * hand, where a container is a tag, a four-byte count with the low byte first, and then its
 * entries.
 */
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class JSONBinaryFormTests
{
    [Fact]
    public void A_tree_reads_back_from_its_binary_form()
    {
        // The empty array stands before another element, so a wrong count there would shift
        // everything read after it.
        var tree = JSONNode.Parse("{\"s\":\"é\",\"n\":-1.5,\"b\":true,\"l\":[1,[],{\"k\":\"v\"}],\"o\":{}}")!;

        Assert.Equal(tree.ToString(), JSONNode.LoadFromBase64(tree.SaveToBase64())!.ToString());
    }

    [Fact]
    public void The_layout_is_tag_count_and_length_prefixed_text()
    {
        var obj = new JSONObject { ["k"] = "v", ["t"] = true };

        var bytes = Convert.FromBase64String(obj.SaveToBase64());

        // Tag 2 is the object and 2, 0, 0, 0 its count. Each key is a length and its text, without
        // a tag; then come value tag 3 with length 1 and "v", and tag 6 with 1 for true.
        Assert.Equal(new byte[] { 2, 2, 0, 0, 0, 1, (byte)'k', 3, 1, (byte)'v', 1, (byte)'t', 6, 1 }, bytes);
    }

    [Fact]
    public void Binary_nodes_are_left_out_without_breaking_the_counts()
    {
        var array = new JSONArray();
        array.Add(new JSONBinary(new byte[] { 1, 2 }));
        array.Add(7);
        // The object has three members but must write a count of 2, and the array a count of 1; a
        // count that included the binary nodes would make the loader read past the entries.
        var obj = new JSONObject { ["bin"] = new JSONBinary(new byte[] { 3 }), ["n"] = 8, ["l"] = array };

        var reread = JSONNode.LoadFromBase64(obj.SaveToBase64())!;

        Assert.Equal("{\"n\":8,\"l\":[7]}", reread.ToString());
    }

    [Fact]
    public void Null_values_vanish_on_load()
    {
        var array = new JSONArray();
        array[0] = 1;
        // The count of 2 includes the null, tag 5, which takes no further bytes; the number
        // follows as tag 4 and the eight bytes of a double.
        var bytes = new byte[] { 1, 2, 0, 0, 0, 5, 4, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F };

        var reread = JSONNode.LoadFromStream(new MemoryStream(bytes));

        Assert.Equal("[1]", reread!.ToString());
    }

    /// <summary>
    /// Tags 7 and 8 have names but cannot be loaded; a tag without a name appears as its number.
    /// </summary>
    [Theory]
    [InlineData(7, "None")]
    [InlineData(8, "Binary")]
    [InlineData(0, "0")]
    [InlineData(42, "42")]
    public void Unknown_tags_fail_with_the_tag_name(byte tag, string name)
    {
        var error = Assert.Throws<InvalidDataException>(() => JSONNode.LoadFromStream(new MemoryStream(new[] { tag })));

        Assert.Equal("Error deserializing JSON. Unknown tag: " + name, error.Message);
    }

    [Fact]
    public void Truncated_data_fails_with_end_of_stream()
    {
        // The array tag is followed by only two of the count's four bytes, so the data ends inside
        // the count.
        Assert.Throws<EndOfStreamException>(() => JSONNode.LoadFromStream(new MemoryStream(new byte[] { 1, 3, 0 })));
    }

    [Fact]
    public void Saving_to_a_file_makes_its_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillo-json-" + Guid.NewGuid().ToString("N"));
        // Neither the folder nor "nested" exists yet, so saving has to make two levels.
        var path = Path.Combine(folder, "nested", "tree.bin");
        try
        {
            JSONNode.Parse("[1,\"a\"]")!.SaveToFile(path);

            Assert.Equal("[1,\"a\"]", JSONNode.LoadFromFile(path)!.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Compressed_forms_are_not_available()
    {
        var node = new JSONArray();

        Assert.Throws<NotSupportedException>(() => node.SaveToCompressedBase64());
        Assert.Throws<NotSupportedException>(() => node.SaveToCompressedStream(new MemoryStream()));
        Assert.Throws<NotSupportedException>(() => node.SaveToCompressedFile("x"));
        Assert.Throws<NotSupportedException>(() => JSONNode.LoadFromCompressedBase64(""));
        // Assert.Throws wants this exact type, so the refusal must come before the empty stream or
        // the absent file raises an error of its own.
        Assert.Throws<NotSupportedException>(() => JSONNode.LoadFromCompressedStream(new MemoryStream()));
        Assert.Throws<NotSupportedException>(() => JSONNode.LoadFromCompressedFile("x"));
    }
}
