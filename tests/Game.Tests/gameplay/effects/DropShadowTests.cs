/*
 * Tests the two kinds of drop shadow, one for sprites and one for UI images. Each is a component
 * on the caster that makes a child object to draw the shadow, so the tests set up a caster, run a
 * frame and inspect that child. SpriteCaster builds the sprite case for three of the tests, and
 * the image case builds its own canvas. Offsets, sorting order, copied picture and material are
 * compared with the caster's.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class DropShadowTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly Material shadowMaterial = new(name: "Shadow") { Color = new Color(0, 0, 0, 90) };
    private readonly Sprite ball = Sprite.Create(new Texture(10, 10, "Ball"));
    private readonly Sprite star = Sprite.Create(new Texture(10, 10, "Star"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The values are picked to be told apart later: a scale of 2 and a Z of 5 would show up in the
    /// child's position if they leaked in, and the flip would be missed if it were not copied. The
    /// shadow is configured before the first frame runs.
    /// </summary>
    private (SpriteRenderer Caster, SpriteShadow Shadow) SpriteCaster(bool updateSprite = true)
    {
        var holder = new SceneObject("Target");
        holder.Transform.Position = new Vector3(2f, 3f, 5f);
        holder.Transform.LocalScale = new Vector3(2f);
        var caster = holder.AddComponent<SpriteRenderer>();
        (caster.sprite, caster.sortingLayer, caster.sortingOrder, caster.flipX) = (ball, "Targets", 10, true);
        var shadow = holder.AddComponent<SpriteShadow>();
        (shadow.offsetX, shadow.offsetY, shadow.ShadowMaterial, shadow.sortingOrderDifference, shadow.updateSpriteOverTime) = (0.2f, -0.3f, shadowMaterial, -2, updateSprite);
        return (caster, shadow);
    }

    [Fact]
    public void A_sprite_shadow_is_a_child_drawn_below_its_caster_through_the_shadow_material()
    {
        var (caster, shadow) = SpriteCaster();
        world.RunFrames(1);

        var child = caster.Transform.Find(DropShadow.ShadowObjectName)!;
        var renderer = child.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(renderer, shadow.sprRndShadow);
        Assert.Same(shadowMaterial, renderer.sharedMaterial);
        // The renderer's own tint stays white, so the shadow's colour comes from the material
        // alone.
        Assert.Equal(Color.White, renderer.color);
        // Caster order 10 plus the difference of -2 makes 8, and the shadow lies one lower still,
        // at 7.
        Assert.Equal(("Targets", 7), (renderer.sortingLayer, renderer.sortingOrder));
        Assert.Equal((ball, true), (renderer.sprite, renderer.flipX));
        // The offset is added in world units, 2 + 0.2 and 3 - 0.3, and is not doubled by the
        // caster's scale; Z is 0 and not the caster's 5.
        Assert.Equal(new Vector3(2.2f, 2.7f, 0f), child.Position);
        // A local scale of one lets the child inherit the caster's size; copying the scale as well
        // would apply it twice.
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Equal(new Vector2(0.2f, -0.3f), shadow.offset);
    }

    [Fact]
    public void The_shadow_follows_its_caster_and_its_picture_after_every_frame()
    {
        var (caster, shadow) = SpriteCaster();
        world.RunFrames(1);

        // Position, picture and flip change together after the child exists, so one more frame has
        // to carry all three over.
        caster.Transform.Position = new Vector3(-1f, 0f, 0f);
        (caster.sprite, caster.flipX) = (star, false);
        world.RunFrames(1);

        Assert.Equal(new Vector3(-0.8f, -0.3f, 0f), shadow.transShadow!.Position);
        Assert.Equal((star, false), (shadow.sprRndShadow!.sprite, shadow.sprRndShadow.flipX));
    }

    [Fact]
    public void Without_picture_updates_the_shadow_shows_no_picture()
    {
        var (_, shadow) = SpriteCaster(updateSprite: false);
        world.RunFrames(2);

        // With updates off the caster's picture is not copied even once, so the child exists but
        // its sprite stays null.
        Assert.Null(shadow.sprRndShadow!.sprite);
    }

    [Fact]
    public void An_image_shadow_is_stretched_over_its_image_and_drawn_through_the_material()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(canvas.Transform);
        var image = button.AddComponent<UIImage>();
        image.Sprite = ball;
        image.RectTransform.SizeDelta = new Vector2(200f, 80f);
        var shadow = button.AddComponent<ImageShadow>();
        (shadow.offsetX, shadow.offsetY, shadow.ShadowMaterial) = (6f, 8f, shadowMaterial);
        world.RunFrames(1);

        var shadowImage = shadow.imgShadow!;
        Assert.Equal(DropShadow.ShadowObjectName, shadowImage.Name);
        Assert.Same(button.Transform, shadowImage.Transform.Parent);
        Assert.Same(shadowMaterial, shadowImage.material);
        Assert.Same(ball, shadowImage.Sprite);
        // Anchors from zero to one tie the shadow to its parent's rectangle, so it takes the
        // button's 200 by 80.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(200f, 80f)), (shadowImage.RectTransform.AnchorMin, shadowImage.RectTransform.AnchorMax, shadowImage.RectTransform.Size));
        var caster = button.Transform.Position;
        // As with sprites, the offset is added to the caster's world position, here (6, 8).
        Assert.Equal(new Vector3(caster.X + 6f, caster.Y + 8f, 0f), shadowImage.Transform.Position);
    }
}
