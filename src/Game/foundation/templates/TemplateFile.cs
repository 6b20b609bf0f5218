using System.Text;

namespace Kerrow.Tools.Class;

// Fills a template file's placeholders and writes the result to another file.
public static class TemplateFile
{
    public static string replace(string inputFile, string outputFile, IDictionary<string, string?> replacement, Func<string, string>? templatePredica = null)
    {
        var template = File.ReadAllText(inputFile, Encoding.UTF8);
        var result = TemplateString.replace(template, replacement, templatePredica);
        File.WriteAllText(outputFile, result, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        return result;
    }
}
