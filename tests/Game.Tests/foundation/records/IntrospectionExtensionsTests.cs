/*
 * Checks reflection helpers that find types by name and that list, read and write the members of
 * an object. Two private nested classes serve as specimens: Sample carries public and private
 * members, and its base class Base adds a private field and a property. The alias for
 * IntrospectionExtensions is needed because System.Reflection has a class of the same name.
 */
using System.Reflection;
using Tolvar.Tools.Records;
using IntrospectionExtensions = Tolvar.Tools.Records.IntrospectionExtensions;

namespace Quillo.Game.Tests.Foundation.Records;

public class IntrospectionExtensionsTests
{
    private class Base
    {
        /// <summary>
        /// Reflection on Sample does not return a private field of its base, so finding this one
        /// requires a walk up the base classes.
        /// </summary>
        private int secret = 4;
        public int Secret => secret;
    }

    private sealed class Sample : Base
    {
        public int count = 3;
        public string label = "x";
        public bool flag = true;

        public double Ratio { get; set; } = 2;

        private string hidden = "h";

        /// <summary>
        /// Reflection counts an indexer as a property, so the helper must skip it: the list
        /// expected below holds just Ratio and Secret.
        /// </summary>
        public string this[int index] => hidden;
    }

    [Theory]
    [InlineData("System.Int32", typeof(int))]
    [InlineData("Tolvar.Tools.Records.JSONBasedClass", typeof(JSONBasedClass))]
    [InlineData("Quillo.Game.Tests.Foundation.Records.TestItem", typeof(TestItem))]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Types_are_found_by_name_in_every_loaded_module(string? name, Type? expected)
    {
        Assert.Equal(expected, IntrospectionExtensions.GetTypeFromString(name));
    }

    [Fact]
    public void A_name_no_module_has_is_cached_as_none()
    {
        // The random part makes sure no earlier lookup has put this name into the static cache.
        var name = "Nowhere.Type" + Guid.NewGuid().ToString("N");

        Assert.Null(IntrospectionExtensions.GetTypeFromString(name));
        Assert.True(IntrospectionExtensions.typeCache.ContainsKey(name));
        // A failed search leaves an entry whose value is null, so ContainsKey is what tells
        // "looked for and not found" from "not looked for yet".
        Assert.Null(IntrospectionExtensions.typeCache[name]);
        Assert.Null(IntrospectionExtensions.GetTypeFromString(name));
    }

    [Fact]
    public void Public_fields_and_properties_are_listed_in_order_without_the_excluded()
    {
        var sample = new Sample();

        var fields = IntrospectionExtensions.GetPublicFields(sample, "flag");
        var properties = IntrospectionExtensions.GetPublicProperties(sample);

        Assert.Equal(new[] { "Int32 count = 3", "String label = x" }, fields.Select(field => field.ToString()));
        // The type's own Ratio comes before Secret, which is inherited.
        Assert.Equal(new[] { "Double Ratio = 2", "Int32 Secret = 4" }, properties.Select(property => property.ToString()));
        Assert.Empty(IntrospectionExtensions.GetPublicFields(null));
        Assert.Contains(IntrospectionExtensions.GetAllFields(sample, BindingFlags.Instance | BindingFlags.NonPublic), field => field.name == "hidden");
    }

    [Fact]
    public void Members_are_found_on_the_type_or_its_bases()
    {
        var sample = new Sample();

        Assert.Equal(4, IntrospectionExtensions.GetFieldValue<int>(sample, "secret"));
        Assert.Equal("h", IntrospectionExtensions.GetFieldValue<string>(sample, "hidden"));
        Assert.Equal(2.0, IntrospectionExtensions.GetPropertyValue<double>(sample, "Ratio"));
        // A missing member gives null, but a member of the wrong type throws, so the two mistakes
        // look different to a caller.
        Assert.Null(IntrospectionExtensions.GetFieldValue<string>(sample, "missing"));
        Assert.Throws<InvalidCastException>(() => IntrospectionExtensions.GetFieldValue<string>(sample, "count"));
        // Explicit flags are kept to: asking for public members does not find the private field
        // that the lookup without flags found.
        Assert.Null(IntrospectionExtensions.GetField(sample, "secret", BindingFlags.Instance | BindingFlags.Public));
        Assert.NotNull(IntrospectionExtensions.GetProperty(sample, "Secret", BindingFlags.Instance | BindingFlags.Public));

        IntrospectionExtensions.SetFieldValue(sample, "secret", 9);
        IntrospectionExtensions.SetPropertyValue(sample, "Ratio", 3.0);
        Assert.Equal((9, 3.0), (sample.Secret, sample.Ratio));
    }
}
