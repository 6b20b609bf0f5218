using Quillo.Engine.Logging;

namespace Quillo.Engine.Drawing;

// Late binding of sprite atlases: sprites packed into an atlas that is not loaded with them ask
// for it by tag, and whoever listens answers through the callback. Without a listener the
// request goes unanswered, as on the platform.
public static class SpriteAtlasManager
{
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    // Raised after an answer, with the atlas that now serves the tag.
    public static event Action<SpriteAtlas>? AtlasRegistered;

    // Asks for the atlas of the tag; false when nobody listens.
    public static bool RequestAtlas(string tag)
    {
        var listeners = AtlasRequested;
        if (listeners is null)
        {
            EngineLog.Warning($"sprite atlas '{tag}' was requested but nothing answers atlas requests");
            return false;
        }
        listeners(tag, Register);
        return true;
    }

    private static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        AtlasRegistered?.Invoke(atlas);
    }
}
