using System.Globalization;

namespace Tolvar.Services.GameTools.PatternSpawner;

// Reads the boxed values of a request map between the spawner, the laws and the picker.
internal static class PatternRequest
{
    public static int Int(Dictionary<string, object> parameters, string key) => Convert.ToInt32(parameters[key], CultureInfo.InvariantCulture);

    public static float Float(Dictionary<string, object> parameters, string key) => Convert.ToSingle(parameters[key], CultureInfo.InvariantCulture);

    public static string MissingKey(string key) => "No " + key + " key founded.";
}
