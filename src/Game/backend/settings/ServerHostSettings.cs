using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Settings;

// The deployment's backend hosts. The shipped asset names hosts under ".invalid", which never
// resolve, so nothing leaves the device unless a deployment fills in its servers; the environment
// variables of WorkspaceSettings override them (the tests point them at their own server).
public class ServerHostSettings : ScriptableSingleton<ServerHostSettings>
{
    public string stageHost = "";
    public string productionHost = "";
}
