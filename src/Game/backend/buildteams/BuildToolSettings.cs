using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Nimbrel;

// The build tooling's own configuration: the account rows of the build teams and the Android store
// password written into the Fastfile. It is account data of the maker and its publishers, kept out of
// the program; the password may also come from the environment, so it need not sit in any file.
public class BuildToolSettings : ScriptableSingleton<BuildToolSettings>
{
    public const string StorePasswordVariable = "QUILLO_ANDROID_STORE_PASSWORD";

    public BuildTeamAccount tolvar = new();
    public BuildTeamAccount pirnel = new();
    public List<BuildTeamAccount> publishers = [];
    public string androidStorePassword = "";

    public string AndroidStorePassword
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(StorePasswordVariable);
            return string.IsNullOrEmpty(fromEnvironment) ? androidStorePassword : fromEnvironment;
        }
    }
}
