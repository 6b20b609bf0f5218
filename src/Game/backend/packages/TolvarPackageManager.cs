using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Tolvar.Services.Backend;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.Nimbrel.TPM;

// Asks the back office for the latest version of one of the maker's SDK packages and hands its
// download address to the system browser. Needs an open member session.
public static class TolvarPackageManager
{
    public const string NoDownloadAddress = "The backend's answer names no download address for the package.";
    public const string NotAWebAddress = "Refused to open a package address that is not http or https: ";

    private const string Route = "/admin/package/get_last_version";

    // Never rejects: true once the address was handed to the browser, false after one logged failure.
    public static Promise<bool> DownloadLastPackage(string packageId)
    {
        var parameters = new JSONObject();
        parameters.Add("package_id", packageId);
        return RequestHandler.PostAsAdmin(Route, parameters, true, false, null, null)
            .Then(answer => Promise<bool>.Resolved(Open(answer.ToJSON()["data"]["last_version"]["url"])))
            .Catch(error =>
            {
                KerrowLog.LogError(error);
                return false;
            });
    }

    // The address comes from the backend: only a web address goes to the browser.
    private static bool Open(string? url)
    {
        if (string.IsNullOrEmpty(url)) throw new FormatException(NoDownloadAddress);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new FormatException(NotAWebAddress + url);
        }
        return AppInfo.OpenURL(url);
    }
}
