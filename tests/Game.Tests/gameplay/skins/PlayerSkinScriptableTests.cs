/*
 * Checks that a skin builds both controller paths from its name, the dance one with Finish after
 * the name.
 */
namespace Quillo.Game.Tests.Gameplay.Skins;

public sealed class PlayerSkinScriptableTests
{
    [Fact]
    public void A_skin_named_X_finds_its_animator_controllers_under_Skins()
    {
        var skin = new PlayerSkinScriptable { name = "Panda" };

        Assert.Equal(("Skins/PandaAnimationController", "Skins/PandaFinishAnimationController"), (skin.animationControllerName, skin.danceAnimationControllerName));
    }
}
