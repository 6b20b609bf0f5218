/*
 * Checks ClassFieldsData, which keeps one named value in a field picked by its declared type. The
 * Slots table pairs values and types with a reader for the expected field, and one theory runs
 * over it. The other tests cover a mismatched assignment, typed reading and the text form.
 */
using System.Numerics;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Records;

public class ClassFieldsDataTests
{
    /// <summary>
    /// Types without a field of their own, such as List&lt;int&gt; and char, land in _otherTypes.
    /// The null Component row shows that the declared type picks the field, since the value has no
    /// type to go by.
    /// </summary>
    public static TheoryData<object?, Type, Func<ClassFieldsData, object?>> Slots => new()
    {
        { 3, typeof(int), data => data._int },
        { 1.5f, typeof(float), data => data._float },
        { 2.5, typeof(double), data => data._double },
        { 7L, typeof(long), data => data._long },
        { 8u, typeof(uint), data => data._uint },
        { "text", typeof(string), data => data._string },
        { true, typeof(bool), data => data._bool },
        { new List<int> { 1 }, typeof(List<int>), data => data._otherTypes },
        { null, typeof(Component), data => data._engineObject },
        { new Vector2(1, 2), typeof(Vector2), data => data._vector2 },
        { new Vector3(1, 2, 3), typeof(Vector3), data => data._vector3 },
        { KerrowLog.LogSource.Web, typeof(KerrowLog.LogSource), data => data._enum },
        { 'c', typeof(char), data => data._otherTypes },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_value_lives_in_the_field_of_its_type(object? value, Type type, Func<ClassFieldsData, object?> field)
    {
        var data = new ClassFieldsData("v", value, type);

        // Reads the value straight from the field and again through the property, so storing and
        // fetching must agree on the slot.
        Assert.Equal(value, field(data));
        Assert.Equal(value, data.value);
        Assert.Equal(type, data.type);
        Assert.Equal(type.FullName, data._type);
    }

    [Fact]
    public void A_value_of_another_type_than_the_field_fails_with_a_cast_error()
    {
        var data = new ClassFieldsData("v", 1, typeof(int));

        // The declared type stays int after construction, so a string fails in the setter instead
        // of moving to the string field.
        Assert.Throws<InvalidCastException>(() => data.value = "one");
    }

    [Fact]
    public void GetValue_of_a_related_type_casts_and_of_another_logs_and_gives_none()
    {
        using var log = new LogCapture();
        var data = new ClassFieldsData("v", new List<int> { 1 }, typeof(List<int>));
        var text = new ClassFieldsData("t", "x", typeof(string));

        Assert.Equal(new List<int> { 1 }, data.GetValue<List<int>>());
        Assert.Equal("x", text.GetValue<object>());
        Assert.Null(text.GetValue<List<int>>());

        // The log is compared whole: the two reads that succeed must add no error, and the failed
        // one adds exactly one.
        Assert.Equal(
            new[] { "[shop]: Data is of type \"String\" and the requested type is \"List`1\"... returning default(String)" },
            log.At(LogLevel.Error));
    }

    [Fact]
    public void Its_text_names_the_short_type_the_name_and_the_value()
    {
        Assert.Equal("Int32 count = 3", new ClassFieldsData("count", 3, typeof(int)).ToString());
        Assert.Equal("String label = null", new ClassFieldsData("label", null, typeof(string)).ToString());
        Assert.True(ClassFieldsData.IsList(typeof(List<string>)));
        Assert.False(ClassFieldsData.IsList(typeof(string[])));
    }
}
