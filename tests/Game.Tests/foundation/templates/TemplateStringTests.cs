/*
 * Checks that TemplateString fills placeholders as literal text, and that TemplateFile does the
 * same from one file to another while also returning the result. Keys are applied one after
 * another to the growing text, so their order can change the outcome. The default placeholder is
 * the key in double braces, and a caller may pass a function that builds another form.
 */
using Kerrow.Tools.Class;

namespace Quillo.Game.Tests.foundation.templates;

public sealed class TemplateStringTests
{
    /// <summary>
    /// The rows guard against pattern handling: "$1" in a value must not be read as a group
    /// reference, and the dot in "a.b" must not match "aXb". A null value removes the placeholder,
    /// and a key absent from the text changes nothing.
    /// </summary>
    public static TheoryData<string, string, string?, string> Cases => new()
    {
        { "lane {{lane}} and {{lane}}", "lane", "beta", "lane beta and beta" },
        { "price {{price}}", "price", "$1.99", "price $1.99" },
        { "{{a.b}} {{aXb}}", "a.b", "dot", "dot {{aXb}}" },
        { "gone:{{x}}", "x", null, "gone:" },
        { "nothing here", "missing", "v", "nothing here" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Placeholders_and_values_are_plain_text(string input, string key, string? value, string expected)
    {
        Assert.Equal(expected, TemplateString.replace(input, new Dictionary<string, string?> { [key] = value }));
    }

    [Fact]
    public void Keys_apply_in_order_so_a_value_may_hold_a_later_placeholder()
    {
        var map = new Dictionary<string, string?> { ["first"] = "{{second}}!", ["second"] = "done" };
        // "{{first}}" becomes "{{second}}!" and then "done!"; with the keys reversed, "{{second}}"
        // would remain.
        Assert.Equal("done!", TemplateString.replace("{{first}}", map));
    }

    [Fact]
    public void A_custom_placeholder_form_replaces_only_that_form()
    {
        var map = new Dictionary<string, string?> { ["team"] = "swing" };
        Assert.Equal("swing {{team}}", TemplateString.replace("<team> {{team}}", map, key => "<" + key + ">"));
    }

    [Fact]
    public void Template_file_is_filled_and_written()
    {
        var folder = Directory.CreateTempSubdirectory("quillo-template");
        try
        {
            var input = Path.Combine(folder.FullName, "Fastfile.template");
            var output = Path.Combine(folder.FullName, "Fastfile");
            // The é shows that text outside ASCII survives both the read and the write.
            File.WriteAllText(input, "lane :{{LANE}} # é");
            var result = TemplateFile.replace(input, output, new Dictionary<string, string?> { ["LANE"] = "beta" });
            Assert.Equal("lane :beta # é", result);
            Assert.Equal(result, File.ReadAllText(output));
            Assert.Throws<FileNotFoundException>(() => TemplateFile.replace(Path.Combine(folder.FullName, "none"), output, new Dictionary<string, string?>()));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
