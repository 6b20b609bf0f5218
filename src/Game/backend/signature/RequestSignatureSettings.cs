using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Backend;

// The deployment's request-signature values, which must be the backend's own: the 32-character key and
// the ten letters that stand for the digits 0 to 9. The shipped asset leaves both empty, so a build
// whose deployment did not fill them refuses to sign rather than send values the backend rejects.
public class RequestSignatureSettings : ScriptableSingleton<RequestSignatureSettings>
{
    public string encryptionKey = "";
    public string digitLetters = "";
}
