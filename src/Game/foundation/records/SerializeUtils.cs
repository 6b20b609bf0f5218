using System.Xml;
using System.Xml.Serialization;

namespace Tolvar.Tools.Records;

public static class SerializeUtils
{
    public static string XmlSerialize<T>(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        using var writer = new StringWriter();
        new XmlSerializer(typeof(T)).Serialize(writer, obj);
        return writer.ToString();
    }

    // None for text that does not read as a T. Document type definitions are refused, so a text
    // from outside cannot expand entities or reach external resources.
    public static T? XmlDeserialize<T>(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
        }
        catch (Exception)
        {
            return default;
        }
    }
}
