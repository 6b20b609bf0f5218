using System.Globalization;
using System.Text;
using Kerrow.Tools.Class;
using Quillo.Engine.Logging;
using Tolvar.Services.Applications;
using Tolvar.Services.Nimbrel;

namespace Tolvar.Services.DevTools.FastFile;

// Writes the build pipeline's Fastfile and Appfile from their templates. Both files are Ruby that the
// pipeline runs, and their values (names and ids from the backend, paths from the environment) are
// pasted into quoted strings there: each value is escaped for a Ruby string literal first, so no
// quote, interpolation, line break or placeholder in it can become code or another value.
public static class FastlaneFileGenerator
{
    public const string ProjectPath = "./Builds/iOS/Quillo.xcworkspace";
    public const string WorkspaceVariable = "WORKSPACE";

    public static void CreateFastFile(Application app, string matchBranch, string fastFilePath, string templateFilePath)
    {
        MakeFolderOf(fastFilePath);
        var workspace = Environment.GetEnvironmentVariable(WorkspaceVariable) ?? "";
        var storeFile = workspace + "/android_account_key/private_key.keystore";
        var map = new Dictionary<string, string?>
        {
            ["APP_NAME"] = app.Name,
            ["MATCH_BRANCH"] = matchBranch,
            ["APP_IDENTIFIER"] = app.AndroidAppId,
            ["PROJECT_KEY"] = "workspace",
            ["PROJECT_PATH"] = ProjectPath,
            ["ANDROID_STORE_FILE"] = storeFile,
            ["ANDROID_JSON_KEY"] = workspace + "/android_account_key/private_key.json",
            ["ANDROID_STORE_PASSWORD"] = BuildToolSettings.Instance.AndroidStorePassword,
            ["KEY_STORE_NAME"] = app.KeyStoreName,
            ["KEY_STORE_PASSWORD"] = app.KeyStorePass,
        };
        EngineLog.Log("TEST WITH WORKSPACE" + workspace + " so android should be " + storeFile);
        var record = app.ToJSON();
        record.Remove("keystorePass");
        EngineLog.Log("Application is: " + record);
        TemplateFile.replace(templateFilePath, fastFilePath, Escaped(map));
    }

    // The Appfile's app id is the Android package id, also beside the Apple values.
    public static void CreateAppFile(string appId, string appleId, string itcTeamId, string teamId, string path, string templateFilePath)
    {
        MakeFolderOf(path);
        var map = new Dictionary<string, string?>
        {
            ["APP_ID"] = appId,
            ["APPLE_ID"] = appleId,
            ["ITC_TEAM_ID"] = itcTeamId,
            ["TEAM_ID"] = teamId,
        };
        TemplateFile.replace(templateFilePath, path, Escaped(map));
    }

    // The text of a value inside a Ruby string literal, double- or single-quoted: quotes and
    // backslashes escaped, "#" so "#{...}" stays text, braces so a value never holds a placeholder
    // that a later key would fill, and control characters as escapes.
    public static string RubyStringText(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var text = new StringBuilder(value.Length + 8);
        foreach (var character in value)
        {
            switch (character)
            {
                case '\\' or '"' or '\'' or '#' or '{' or '}':
                    text.Append('\\').Append(character);
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case < ' ' or '\u007f':
                    text.Append("\\u{").Append(((int)character).ToString("x", CultureInfo.InvariantCulture)).Append('}');
                    break;
                default:
                    text.Append(character);
                    break;
            }
        }
        return text.ToString();
    }

    private static Dictionary<string, string?> Escaped(Dictionary<string, string?> map) =>
        map.ToDictionary(entry => entry.Key, entry => (string?)RubyStringText(entry.Value));

    private static void MakeFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }
}
