using Quillo.Engine.Content;

// One skin's look: its name (the shop product id, any case) gives the resource paths of its play and
// finish-dance animator controllers.
public sealed class PlayerSkinScriptable : SettingsAsset
{
    public const string Folder = "Skins/";

    public string animationControllerName => Folder + name + "AnimationController";

    public string danceAnimationControllerName => Folder + name + "FinishAnimationController";
}
