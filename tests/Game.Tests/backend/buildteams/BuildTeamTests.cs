/*
 * Checks that a BuildTeam fills the Fastfile and Appfile templates for an application, and that
 * teams and publishers are looked up and named as expected. The constructor writes both templates
 * into a temporary project folder and sets the workspace and passwords that go into the output;
 * Dispose restores them and deletes the folder. Some tests call CreateFastLaneFiles directly and
 * compare exact text, others go through SelectApplication or LoadApplication, where the folder
 * comes from the packaged workspace settings. The environment and BuildToolSettings.Instance
 * belong to the whole process, so they must be put back.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.Applications;
using Tolvar.Services.Nimbrel;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.BuildTeams;

public sealed class BuildTeamTests : IDisposable
{
    /// <summary>
    /// APP_NAME occurs twice to show that every occurrence is filled, and NOT_A_KEY shows that an
    /// unknown placeholder is left standing. The tests below address lines by index, so adding or
    /// moving one changes their numbers.
    /// </summary>
    private const string FastfileTemplate =
        "app_name = \"{{APP_NAME}}\"\ntitle = \"{{APP_NAME}}\"\nbranch = \"{{MATCH_BRANCH}}\"\nid = \"{{APP_IDENTIFIER}}\"\n"
        + "key = \"{{PROJECT_KEY}}\"\npath = \"{{PROJECT_PATH}}\"\nstore_file = \"{{ANDROID_STORE_FILE}}\"\njson_key = \"{{ANDROID_JSON_KEY}}\"\n"
        + "store_password = \"{{ANDROID_STORE_PASSWORD}}\"\nkey_name = \"{{KEY_STORE_NAME}}\"\nkey_password = \"{{KEY_STORE_PASSWORD}}\"\n"
        + "unknown = \"{{NOT_A_KEY}}\"\n";

    private const string AppfileTemplate = "app_identifier(\"{{APP_ID}}\")\napple_id(\"{{APPLE_ID}}\")\nitc_team_id(\"{{ITC_TEAM_ID}}\")\nteam_id(\"{{TEAM_ID}}\")\n";

    private readonly BackendWorld world = new();
    /// <summary>
    /// A new name per test keeps the output of one from being taken for another's.
    /// </summary>
    private readonly string project = Path.Combine(Path.GetTempPath(), "quillo-build-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the constructor body overwrites them; a null here means the variable was unset
    /// and is removed again in Dispose.
    /// </summary>
    private readonly string? previousWorkspace = Environment.GetEnvironmentVariable("WORKSPACE");
    private readonly string? previousPassword = Environment.GetEnvironmentVariable(BuildToolSettings.StorePasswordVariable);
    private readonly string previousSettingsPassword = BuildToolSettings.Instance.androidStorePassword;

    public BuildTeamTests()
    {
        WriteTemplate(BuildTeam.FastFileTemplatePath, FastfileTemplate);
        WriteTemplate(BuildTeam.AppFileTemplatePath, AppfileTemplate);
        Environment.SetEnvironmentVariable("WORKSPACE", "/builds/ws");
        // Cleared so that a variable set on the machine cannot take the place of the settings'
        // password chosen on the next line.
        Environment.SetEnvironmentVariable(BuildToolSettings.StorePasswordVariable, null);
        BuildToolSettings.Instance.androidStorePassword = "store-pass";
        // The check that no password is logged would prove little if some log sources were
        // switched off.
        world.ShowEveryLogLine();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("WORKSPACE", previousWorkspace);
        Environment.SetEnvironmentVariable(BuildToolSettings.StorePasswordVariable, previousPassword);
        BuildToolSettings.Instance.androidStorePassword = previousSettingsPassword;
        if (Directory.Exists(project)) Directory.Delete(project, recursive: true);
        world.Dispose();
    }

    /// <summary>
    /// Read from disk at each use, so it shows the current content and throws if the file has not
    /// been written.
    /// </summary>
    private string Fastfile => File.ReadAllText(Path.Combine(project, BuildTeam.FastFilePath));

    private string Appfile => File.ReadAllText(Path.Combine(project, BuildTeam.AppFilePath));

    private void WriteTemplate(string relative, string text)
    {
        var path = Path.Combine(project, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Sets the members directly, without JSON. The default password is a distinctive text that the
    /// tests can search for in files and log lines.
    /// </summary>
    private static Application App(string name, string keyStorePass = "ks-secret") => new()
    {
        Name = name,
        Slug = "quillo",
        AndroidAppId = "com.tolvar.quillo",
        KeyStoreName = "quillo",
        KeyStorePass = keyStorePass,
    };

    [Theory]
    [InlineData("TOLVAR", true)]
    [InlineData("tolvar", false)]
    [InlineData("Pirnel", false)]
    [InlineData(null, false)]
    public void Teams_are_found_by_their_exact_name_and_the_other_studio_is_not_offered(string? name, bool isFound)
    {
        // The match is case-sensitive, so "tolvar" finds nothing although it is that team's
        // company name. Pirnel exists as a team but is not found by name, and null gives no team
        // instead of an exception.
        Assert.Equal(isFound, BuildTeam.FindBuildTeam(name) is not null);
        Assert.Equal("TOLVAR", BuildTeam.GetDictionary().First().Key);
        Assert.Equal(("tolvar", "pirnel"), (BuildTeam.Tolvar.BuildCompany, BuildTeam.Pirnel.BuildCompany));
    }

    [Fact]
    public void A_team_named_with_blanks_and_capitals_builds_under_its_lower_case_name_without_blanks()
    {
        var team = new BuildTeam("Night Owl Games", "dev@example.invalid", "123456789", "ABCDE12345", null);

        Assert.Equal("nightowlgames", team.BuildCompany);
        // With the longer constructor the second argument is the company name, and a given one is
        // used in place of the derived "nightowlgames".
        Assert.Equal("given", new BuildTeam("Night Owl Games", "given", "", "", "", null).BuildCompany);
    }

    [Fact]
    public void The_publishers_come_from_the_tools_settings_in_their_order_with_their_splash_screens()
    {
        // A separate settings object, so the shared instance is left as it was.
        var settings = new BuildToolSettings();
        for (var i = 0; i < 21; i++)
        {
            // Only publisher 0 has a company name; the others derive theirs, so "Publisher 1"
            // becomes "publisher1". Numbers 0 to 14 have a splash image, which gives the 15
            // counted below, and an empty file name must lead to no splash screen.
            settings.publishers.Add(new BuildTeamAccount { name = "Publisher " + i, buildCompany = i == 0 ? "first" : "", splashScreen = i < 15 ? "Publisher" + i + ".png" : "" });
        }

        var publishers = BuildTeam.PublishersOf(settings);

        Assert.Equal(21, publishers.Count);
        Assert.Equal(("first", "publisher1"), (publishers[0].BuildCompany, publishers[1].BuildCompany));
        Assert.Equal(15, publishers.Count(team => team.SplashScreen is not null));
        Assert.Equal("Assets/Kerrow/Sources/SplashScreens/Publisher3.png", publishers[3].SplashScreen!.LandscapePath);
        Assert.Equal(Quillo.Engine.Drawing.Color.White, SplashScreenTeam.Pirnel.BackgroundColor);
    }

    [Fact]
    public void The_build_files_are_filled_from_their_templates_in_the_given_folder()
    {
        var team = new BuildTeam("Night Owl Games", "dev@example.invalid", "123456789", "ABCDE12345", null);

        team.CreateFastLaneFiles(App("Quillo"), project);

        // The branch is the team's company name, the key name and password come from the
        // application, and both Android files lie below the WORKSPACE folder. The unknown
        // placeholder is unchanged.
        Assert.Equal("app_name = \"Quillo\"\ntitle = \"Quillo\"\nbranch = \"nightowlgames\"\nid = \"com.tolvar.quillo\"\nkey = \"workspace\"\n"
            + "path = \"./Builds/iOS/Quillo.xcworkspace\"\nstore_file = \"/builds/ws/android_account_key/private_key.keystore\"\n"
            + "json_key = \"/builds/ws/android_account_key/private_key.json\"\nstore_password = \"store-pass\"\nkey_name = \"quillo\"\n"
            + "key_password = \"ks-secret\"\nunknown = \"{{NOT_A_KEY}}\"\n", Fastfile);
        Assert.Equal("app_identifier(\"com.tolvar.quillo\")\napple_id(\"dev@example.invalid\")\nitc_team_id(\"123456789\")\nteam_id(\"ABCDE12345\")\n", Appfile);
        Assert.Contains(world.Logged(LogLevel.Log), line => line == "TEST WITH WORKSPACE/builds/ws so android should be /builds/ws/android_account_key/private_key.keystore");
        Assert.Contains(world.Logged(LogLevel.Log), line => line.StartsWith("Application is: {\"name\":\"Quillo\"", StringComparison.Ordinal));
        // Both passwords are in the Fastfile just compared, so this shows that they were used and
        // yet appear in no log line of any level.
        Assert.DoesNotContain(world.Log.Lines, line => line.Message.Contains("ks-secret") || line.Message.Contains("store-pass"));
    }

    [Fact]
    public void Hostile_values_stay_text_inside_the_scripts_strings()
    {
        // The quote would end the script's string early if it were copied as it is.
        Environment.SetEnvironmentVariable("WORKSPACE", "/ws\"; rm -rf /; \"");
        var team = new BuildTeam("Owls", "a\"b@example.invalid", "#{`id`}", "x\ny", null);

        team.CreateFastLaneFiles(App("Bob's \"Game\" $1 \\ {{KEY_STORE_PASSWORD}}\nputs 1", "p$1#{x}"), project);

        var lines = Fastfile.Split('\n');
        // Quotes, backslashes and braces gain a backslash, and the line break becomes the two
        // characters \n. The placeholder inside the name is not filled with the password, and $1
        // stays literal and is not taken as a regex group.
        Assert.Equal("app_name = \"Bob\\'s \\\"Game\\\" $1 \\\\ \\{\\{KEY_STORE_PASSWORD\\}\\}\\nputs 1\"", lines[0]);
        Assert.Equal("store_file = \"/ws\\\"; rm -rf /; \\\"/android_account_key/private_key.keystore\"", lines[6]);
        Assert.Equal("key_password = \"p$1\\#\\{x\\}\"", lines[10]);
        // Twelve template lines plus the empty piece after the last line break make 13; a raw line
        // break from a value would raise the count.
        Assert.Equal(13, lines.Length);
        Assert.Equal("app_identifier(\"com.tolvar.quillo\")\napple_id(\"a\\\"b@example.invalid\")\nitc_team_id(\"\\#\\{`id`\\}\")\nteam_id(\"x\\ny\")\n", Appfile);
    }

    [Fact]
    public void The_store_password_may_come_from_the_environment_instead_of_the_settings()
    {
        // The settings still hold "store-pass" from the constructor, so the result shows that the
        // variable wins.
        Environment.SetEnvironmentVariable(BuildToolSettings.StorePasswordVariable, "from-env");

        BuildTeam.Tolvar.CreateFastLaneFiles(App("Quillo"), project);

        Assert.Contains("store_password = \"from-env\"\n", Fastfile);
    }

    [Fact]
    public void Selecting_an_application_writes_the_workspace_teams_files_into_the_workspace_folder()
    {
        world.WritePackaged("workspace_settings.json", "[{\"environment\":\"PRODUCTION\",\"requestTimeout\":10,\"buildTeamName\":\"TOLVAR\",\"buildFilesFolder\":"
            + new JSONString(project) + "}]");
        world.OpenMemberSessions();
        world.Backend.Answer("/api/admin/application/get", "{\"status\":1,\"data\":{\"application\":{\"name\":\"Quillo\",\"slug\":\"quillo\",\"androidAppId\":\"com.tolvar.quillo\"}}}");

        world.Resolution(ApplicationController.SelectApplication("quillo"));
        // Waits for the Appfile itself and does not rely on the selection's promise alone. The
        // Fastfile is read straight afterwards, so it has to be written no later than the Appfile.
        world.RunUntil(() => File.Exists(Path.Combine(project, BuildTeam.AppFilePath)));

        Assert.StartsWith("app_name = \"Quillo\"\n", Fastfile);
        Assert.StartsWith("app_identifier(\"com.tolvar.quillo\")\n", Appfile);
    }

    [Fact]
    public void Without_a_build_folder_or_a_template_nothing_is_written_and_the_load_is_false()
    {
        world.Backend.Answer("/api/admin/application/get", "{\"status\":1,\"data\":{\"application\":{\"name\":\"Quillo\",\"slug\":\"quillo\"}}}");
        // The world's own workspace settings name no build folder. The load then resolves to false
        // and logs the reason; it does not reject.
        Assert.False(world.Resolution(BuildTeam.Tolvar.LoadApplication()));
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains(BuildTeam.NoBuildFolder));

        // Drops what the first half left in memory before the settings change. The backend's
        // answer stays, but member sessions are closed by a restart, so they are opened after it.
        world.Restart();
        world.WritePackaged("workspace_settings.json", "[{\"environment\":\"PRODUCTION\",\"buildFilesFolder\":" + new JSONString(project) + "}]");
        world.OpenMemberSessions();
        // Only the Fastfile template goes; the Appfile's remains. Neither output may appear, so
        // one missing template has to stop both files.
        File.Delete(Path.Combine(project, BuildTeam.FastFileTemplatePath));

        Assert.False(world.Resolution(BuildTeam.Tolvar.LoadApplication()));
        Assert.False(File.Exists(Path.Combine(project, BuildTeam.FastFilePath)));
        Assert.False(File.Exists(Path.Combine(project, BuildTeam.AppFilePath)));
    }
}
