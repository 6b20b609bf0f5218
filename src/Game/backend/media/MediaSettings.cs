using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Data;

// The deployment's media hosts. A media bucket can be named by the cloud storage's path form
// (storage host + "/" + bucket) or by the bucket's own host; each pair below turns the first form
// into the second, so one medium gets one id. An empty pair rewrites nothing.
public class MediaSettings : ScriptableSingleton<MediaSettings>
{
    public string productionBucketPath = "";
    public string productionBucketHost = "";
    public string stageBucketPath = "";
    public string stageBucketHost = "";

    // The social network's picture host, with its scheme; the shipped placeholder never resolves.
    public string graphHost = "https://graph.social.invalid";
}
