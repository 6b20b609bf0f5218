using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Game.App;

// Writes every change of the watched texts to the log, so that a run of the shop views scene can be
// followed (and checked) from its output.
public sealed class ShopViewsLog : Component
{
    public const string Prefix = "ShopViews: ";

    public List<UIText> Watched = [];

    private readonly Dictionary<UIText, string> shown = [];

    protected override void OnLateUpdate()
    {
        foreach (var text in Watched)
        {
            if (text.IsDestroyed || (shown.TryGetValue(text, out var before) && before == text.text)) continue;
            shown[text] = text.text;
            EngineLog.Log(Prefix + text.SceneObject.Transform.Parent?.SceneObject.Name + " " + text.SceneObject.Name + " shows " + text.text);
        }
    }
}
