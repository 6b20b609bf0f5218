using Quillo.Engine.Device;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Device;

// Keeps its object only on the platforms whose flag is set.
public sealed class Disabler : Component
{
    public bool showOnIOS;
    public bool showOnAndroid;
    public bool showOnWebGL;
    public bool showOnDesktop;

    protected override void OnCreated()
    {
        if (!ShowsOn(DeviceInfo.Platform)) Destroy(SceneObject);
    }

    // Linux, Windows and macOS are the desktop; a platform without a flag shows nothing.
    internal bool ShowsOn(string platform) => platform switch
    {
        "Android" => showOnAndroid,
        "iOS" => showOnIOS,
        "WebGL" => showOnWebGL,
        "Linux" or "Windows" or "macOS" => showOnDesktop,
        _ => false,
    };
}
