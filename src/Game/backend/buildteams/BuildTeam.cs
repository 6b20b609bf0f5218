using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.DevTools.FastFile;
using Tolvar.Services.Settings;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.Nimbrel;

// A store account the maker publishes under. Selecting an application asks the team named by the
// workspace settings to write the build pipeline's Fastfile and Appfile from their templates. The
// maker's own team and the other studio's are fixed; the publishers' teams and every account id
// come from the build tooling's settings.
public class BuildTeam
{
    public const string FastFileDir = "fastlane";
    public const string FastFilePath = "fastlane/Fastfile";
    public const string AppFilePath = "fastlane/Appfile";
    public const string FastFileTemplatePath = "Assets/Kerrow/TolvarSDK/Services/DevTools/Fastlane/Fastfile_template";
    public const string AppFileTemplatePath = "Assets/Kerrow/TolvarSDK/Services/DevTools/Fastlane/Appfile_template";
    public const string NoBuildFolder = "The workspace settings name no folder for the build files; none were written.";

    public static readonly BuildTeam Tolvar = Fixed("TOLVAR", BuildToolSettings.Instance.tolvar, SplashScreenTeam.Tolvar);

    // Defined, but not offered for selection.
    public static readonly BuildTeam Pirnel = Fixed("Pirnel", BuildToolSettings.Instance.pirnel, SplashScreenTeam.Pirnel);

    public static readonly IReadOnlyList<BuildTeam> Publishers = PublishersOf(BuildToolSettings.Instance);

    public static readonly IReadOnlyList<BuildTeam> orderedList = [Tolvar, .. Publishers];

    public BuildTeam(string name, string appleId, string itcTeamId, string teamId, SplashScreenTeam? splashScreen)
        : this(name, CompanyOf(name), appleId, itcTeamId, teamId, splashScreen)
    {
    }

    public BuildTeam(string name, string buildCompany, string appleId, string itcTeamId, string teamId, SplashScreenTeam? splashScreen)
    {
        Name = name;
        BuildCompany = buildCompany;
        AppleId = appleId;
        ItcTeamId = itcTeamId;
        TeamId = teamId;
        SplashScreen = splashScreen;
    }

    public string Name { get; }

    public string AppleId { get; }

    public string ItcTeamId { get; }

    public string TeamId { get; }

    // The branch of the code-signing store.
    public string BuildCompany { get; }

    public SplashScreenTeam? SplashScreen { get; }

    // Exact and case-sensitive; the other studio's team is never found.
    public static BuildTeam? FindBuildTeam(string? name) => orderedList.FirstOrDefault(team => team.Name == name);

    public static Dictionary<string, string> GetDictionary() => orderedList.ToDictionary(team => team.Name, team => team.Name);

    // Writes the files into the folder the workspace settings name; false when there is none, when no
    // application is selected, or when a file cannot be read or written.
    public Promise<bool> LoadApplication()
    {
        string? folder = null;
        return WorkspaceSettings.Get()
            .Then(settings =>
            {
                folder = settings.BuildFilesFolder;
                if (string.IsNullOrEmpty(folder)) throw new InvalidOperationException(NoBuildFolder);
                return ApplicationController.GetSelectedApplication(true);
            })
            .Then(application =>
            {
                CreateFastLaneFiles(application, folder!);
                return Promise<bool>.Resolved(true);
            })
            .Catch(error =>
            {
                KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Build files of " + Name + " not written:", error.Message);
                return false;
            });
    }

    // Paths are those of the build pipeline, under the given project folder.
    public void CreateFastLaneFiles(Application application, string projectFolder)
    {
        Directory.CreateDirectory(Path.Combine(projectFolder, FastFileDir));
        FastlaneFileGenerator.CreateFastFile(application, BuildCompany, Path.Combine(projectFolder, FastFilePath),
            Path.Combine(projectFolder, FastFileTemplatePath));
        FastlaneFileGenerator.CreateAppFile(application.AndroidAppId ?? "", AppleId, ItcTeamId, TeamId, Path.Combine(projectFolder, AppFilePath),
            Path.Combine(projectFolder, AppFileTemplatePath));
    }

    public override string ToString() => Name;

    // The publishers' table in the settings' order.
    internal static IReadOnlyList<BuildTeam> PublishersOf(BuildToolSettings settings) =>
        settings.publishers.Select(account => new BuildTeam(account.name, account.buildCompany.Length > 0 ? account.buildCompany : CompanyOf(account.name),
            account.appleId, account.itcTeamId, account.teamId, SplashScreenTeam.Of(account))).ToList();

    private static BuildTeam Fixed(string name, BuildTeamAccount account, SplashScreenTeam splashScreen) =>
        new(name, account.appleId, account.itcTeamId, account.teamId, splashScreen);

    // Lower case without blanks.
    private static string CompanyOf(string name) => string.Concat(name.ToLowerInvariant().Where(character => !char.IsWhiteSpace(character)));
}
