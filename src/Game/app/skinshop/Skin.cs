using Quillo.Engine.Animation;

// A skin of the shop.
[Serializable]
public sealed class Skin
{
    // Shown on the race podium.
    public string name = "";

    // The skin's look; none until the shop's products give the skins their product ids.
    public PlayerSkinScriptable? GetScriptable() => null;

    // Loaded from the look's resource path; none without a look.
    public AnimatorController? GetAnimatorController() => null;
}
