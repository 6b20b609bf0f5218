using Tolvar.Tools.Singletons;

namespace Tolvar.Services.ExternalServices.TolvarerChecker;

// The staff list of the build: the game-service player ids of the maker's staff accounts. The
// shipped asset holds a placeholder that matches no real player.
public class TolvarerSettings : ScriptableSingleton<TolvarerSettings>
{
    public List<string> TolvarerGameAccounts = new();
}
