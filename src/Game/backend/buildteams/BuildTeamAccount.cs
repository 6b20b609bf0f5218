namespace Tolvar.Services.Nimbrel;

// One row of the build-team table as the build tooling's configuration gives it. The maker's own and
// the other studio's rows carry only their Apple account ids; a publisher's row names its team too.
[Serializable]
public class BuildTeamAccount
{
    public string name = "";

    // Empty: derived from the name.
    public string buildCompany = "";
    public string appleId = "";
    public string itcTeamId = "";
    public string teamId = "";

    // The splash screen's image file under the splash-screen folder; empty for a team without one.
    public string splashScreen = "";
}
