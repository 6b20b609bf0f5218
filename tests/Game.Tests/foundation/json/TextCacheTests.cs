/*
 * Checks that TextCache mostly answers a repeated text with the same string instance, and that an
 * empty or overlong text still comes back with the right content.
 */
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class TextCacheTests
{
    // Tags that come back among many texts seen once, as in a file of records.
    [Fact]
    public void Texts_met_again_among_many_others_answer_the_string_made_before()
    {
        var cache = new TextCache(256, 24);
        var first = new Dictionary<string, string>();
        var reused = 0;
        var repeats = 0;
        for (var i = 0; i < 2000; i++)
        {
            cache.TextOf("product_" + i);
            var tag = "tag_" + i % 17;
            var text = cache.TextOf(tag);
            if (first.TryGetValue(tag, out var made))
            {
                repeats++;
                if (ReferenceEquals(made, text)) reused++;
            }
            // Keeps the latest instance, so a tag that had to be made again counts as one miss,
            // not as a miss on each later round.
            first[tag] = text;
        }

        // 17 tags over 2000 rounds make 1983 repeats, of which at least 1785 must be reused.
        Assert.True(reused > repeats * 9 / 10, $"{reused} of {repeats} repeats reused");
        Assert.Equal("", cache.TextOf(""));
        Assert.Equal("a text longer than twenty-four characters", cache.TextOf("a text longer than twenty-four characters"));
    }
}
