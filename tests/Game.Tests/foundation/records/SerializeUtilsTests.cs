/*
 * Checks that an object written as XML text reads back with the same values, that null arguments
 * throw, and that unreadable text gives null.
 */
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Records;

public class SerializeUtilsTests
{
    public class Note
    {
        public string Text { get; set; } = "";
        public int Count { get; set; }
    }

    [Fact]
    public void An_object_survives_its_xml_text()
    {
        var xml = SerializeUtils.XmlSerialize(new Note { Text = "hi", Count = 2 });

        var back = SerializeUtils.XmlDeserialize<Note>(xml)!;

        Assert.Equal(("hi", 2), (back.Text, back.Count));
    }

    [Fact]
    public void None_arguments_fail_with_their_names()
    {
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => SerializeUtils.XmlSerialize<Note?>(null)).ParamName);
        Assert.Equal("xml", Assert.Throws<ArgumentNullException>(() => SerializeUtils.XmlDeserialize<Note>(null!)).ParamName);
    }

    /// <summary>
    /// The last text has the right root element, so it is the document type declaration that must
    /// make it give null.
    /// </summary>
    [Theory]
    [InlineData("not xml")]
    [InlineData("<Other />")]
    [InlineData("<!DOCTYPE Note [<!ENTITY e \"boom\">]><Note><Text>&e;</Text></Note>")]
    public void Text_that_does_not_read_or_declares_a_document_type_gives_none(string xml)
    {
        Assert.Null(SerializeUtils.XmlDeserialize<Note>(xml));
    }
}
