/*
 * Builds trees, texts and raw bytes nested at, just past and far past JSONNode.MaxDepth and gives
 * them to the readers and writers. Nested makes trees without the parser, so the writers can be
 * tested on more than the parser lets through, and Innermost finds where to add one more level.
 * The outermost container counts as level 1. Writing refuses with InvalidOperationException,
 * parsing text with FormatException and loading bytes with InvalidDataException.
 */
using Quillo.Game.Tests.Foundation.Records;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

// How deep a document may nest: as deep as the writers go, the parser reads; past that both refuse
// with their message instead of overflowing the stack and killing the game.
public class JSONDepthTests
{
    [Theory]
    [InlineData(JSONNode.MaxDepth, true)]
    [InlineData(JSONNode.MaxDepth + 1, false)]
    [InlineData(100_000, false)]
    public void A_tree_nested_past_the_limit_is_refused_by_every_writer(int depth, bool isWritten)
    {
        // At 100,000 levels a writer without a limit could overflow the stack, which .NET cannot
        // catch, so the whole test run would end.
        var tree = Nested(depth);

        if (isWritten)
        {
            var text = tree.ToString();
            Assert.Equal(depth, text.Count(c => c == '['));
            Assert.Equal(text, JSON.Parse(text)!.ToString());
            Assert.Equal(text, JSONNode.LoadFromBase64(tree.SaveToBase64())!.ToString());
            Assert.NotEmpty(tree.ToString(2));
            return;
        }
        Assert.Equal(JSONNode.TooDeepToWrite, Assert.Throws<InvalidOperationException>(() => tree.ToString()).Message);
        Assert.Equal(JSONNode.TooDeepToWrite, Assert.Throws<InvalidOperationException>(() => tree.ToString(2)).Message);
        Assert.Equal(JSONNode.TooDeepToWrite, Assert.Throws<InvalidOperationException>(() => tree.SaveToBase64()).Message);
    }

    [Fact]
    public void Records_inside_a_tree_count_as_the_object_they_write()
    {
        var tree = Nested(JSONNode.MaxDepth - 1);
        // MaxDepth - 1 arrays and the record make exactly MaxDepth levels; the second tree has one
        // array more and goes over by one.
        Innermost(tree).Add(new TestItem { id = "deepest" });
        var deeper = Nested(JSONNode.MaxDepth);
        Innermost(deeper).Add(new TestItem { id = "one too deep" });

        Assert.Contains("deepest", tree.ToString());
        Assert.Throws<InvalidOperationException>(() => deeper.ToString());
        Assert.Throws<InvalidOperationException>(() => deeper.SaveToBase64());
    }

    [Fact]
    public void An_array_that_holds_itself_is_refused_instead_of_writing_for_ever()
    {
        var array = new JSONArray();
        // Adding is accepted, so the loop is met only on writing, where the depth limit ends it.
        array.Add(array);

        Assert.Throws<InvalidOperationException>(() => array.ToString());
    }

    [Theory]
    [InlineData("[", JSONNode.MaxDepth, true)]
    [InlineData("[", JSONNode.MaxDepth + 1, false)]
    [InlineData("{\"a\":", JSONNode.MaxDepth + 1, false)]
    [InlineData("[", 100_000, false)]
    public void The_parser_refuses_what_the_writers_cannot_write(string opening, int depth, bool isRead)
    {
        var closing = opening == "[" ? "]" : "}";
        // With the object opening, the innermost key has no value, so that text serves only for
        // refusal, and the depth error has to come before the missing value is noticed.
        var text = string.Concat(Enumerable.Repeat(opening, depth)) + string.Concat(Enumerable.Repeat(closing, depth));

        if (isRead)
        {
            Assert.Equal(text, JSON.Parse(text)!.ToString());
            return;
        }
        // The message holds the limit as text, so a change of MaxDepth has to be made here too.
        Assert.Equal("JSON Parse: the text is nested deeper than 512 levels.", Assert.Throws<FormatException>(() => JSON.Parse(text)).Message);
    }

    [Fact]
    public void A_binary_form_nested_past_the_limit_is_refused()
    {
        var bytes = new List<byte>();
        // Each round writes an array that holds one element. The loop runs MaxDepth + 1 times and
        // the empty array after it closes the nest, so the data is MaxDepth + 2 levels deep.
        for (var level = 0; level <= JSONNode.MaxDepth; level++) bytes.AddRange([1, 1, 0, 0, 0]);
        bytes.AddRange([1, 0, 0, 0, 0]);

        Assert.Throws<InvalidDataException>(() => JSONNode.LoadFromBase64(Convert.ToBase64String([.. bytes])));
    }

    /// <summary>
    /// Follows first elements only, which is enough because each array from Nested holds at most
    /// one.
    /// </summary>
    private static JSONNode Innermost(JSONNode tree)
    {
        while (tree.Count > 0) tree = tree[0];
        return tree;
    }

    // depth arrays, each holding the next; the innermost is empty.
    private static JSONArray Nested(int depth)
    {
        var outer = new JSONArray();
        var current = outer;
        // Starts at 1 because the outer array is already the first level; Nested(1) is a single
        // empty array. A loop, not recursion, so that 100,000 levels can be built.
        for (var level = 1; level < depth; level++)
        {
            var inner = new JSONArray();
            current.Add(inner);
            current = inner;
        }
        return outer;
    }
}
