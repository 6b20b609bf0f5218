/*
 * Guards the effects attached to the authored level patterns. The theory loads each pattern file
 * as a template and looks at its targets, bumpers and finishes without running a level. The last
 * test then plays a level in a full game and checks that the attached shadows and banner really
 * follow their objects.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Effects;

// The authored patterns carry their effects: tools/effects/dress_patterns.py keeps them so.
public sealed class DressedPatternsTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Finds the patterns on disk, so a newly added file is tested without a change here. The
    /// ordinal sort keeps the order of the rows independent of the machine's culture.
    /// </summary>
    public static TheoryData<string> Patterns()
    {
        var names = new TheoryData<string>();
        var root = Path.Combine(AppContext.BaseDirectory, "data", PackagedResources.Folder);
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Patterns"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a file path into the name Load expects: relative to the resource folder,
            // without extension and with forward slashes, so Patterns\A\B.json becomes
            // Patterns/A/B.
            names.Add(Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/'));
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Every_target_casts_a_shadow_and_its_halo_grows_in_glowing(string pattern)
    {
        var template = PackagedResources.Load<SceneObject>(pattern)!;

        foreach (var target in template.GetComponentsInChildren<Target>(includeInactive: true))
        {
            var shadow = target.GetComponent<SpriteShadow>();
            // A missing shadow component or material makes the comparison false, so the failure
            // names the pattern and the target instead of ending in a null reference.
            Assert.True(shadow?.ShadowMaterial?.Name == "Shadow", $"{pattern}: {target.Name} casts no shadow");
            var halo = target.halo!;
            Assert.NotNull(halo.GetComponent<HaloAppearManager>());
            Assert.Equal("Glow", halo.GetComponent<SpriteRenderer>()!.sharedMaterial?.Shader?.Name);
        }
        foreach (var bumper in template.GetComponentsInChildren<BumperAnimationController>(includeInactive: true))
        {
            Assert.NotNull(bumper.GetComponent<SpriteShadow>());
            Assert.Equal("Bump", bumper.Transform.Find("Hit")?.SceneObject.GetComponent<Tolvar.Services.GameTools.Sound.PlaySoundOnEnable>()?.category);
        }
        foreach (var finish in template.GetComponentsInChildren<FinishScript>(includeInactive: true))
        {
            // The banner is looked up under the pattern's root, not under the finish, so a pattern
            // with a finish needs a direct child named Banner.
            var banner = template.Transform.Find("Banner")!.SceneObject.GetComponent<DrawLine>()!;
            Assert.Equal(("BannerEnd", 2), (banner.go?.Name, banner.lr?.PositionCount));
            Assert.NotNull(finish.GetComponent<SpriteShadow>());
        }
    }

    [Fact]
    public void A_played_level_draws_the_shadows_below_their_casters_and_the_banner_between_its_posts()
    {
        // The class's own world skips the game scene, so this test needs a second one that loads
        // it.
        using var game = new TestWorld();
        game.RunUntilMainMenu();
        game.Screens.StartGame(LevelsManager.GameMode.Normal);
        game.RunSeconds(1);

        var shadows = SceneObject.FindObjectsOfType<SpriteShadow>();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(shadows.Count > 8, $"only {shadows.Count} shadows in level 1");
        Assert.All(shadows, shadow =>
        {
            var caster = shadow.Transform.Position;
            var placed = shadow.transShadow!.Position;
            Assert.Equal(caster.X + shadow.offsetX, placed.X, precision: 3);
            Assert.Equal(caster.Y + shadow.offsetY, placed.Y, precision: 3);
            // A lower sorting order is drawn earlier and so lies underneath.
            Assert.True(shadow.sprRndShadow!.sortingOrder < shadow.sprRndCaster!.sortingOrder);
        });
        var banner = SceneObject.FindObjectOfType<DrawLine>()!;
        Assert.Equal(banner.Transform.Position, banner.lr!.GetPosition(0));
        Assert.Equal(banner.go!.Transform.Position, banner.lr.GetPosition(1));
    }
}
