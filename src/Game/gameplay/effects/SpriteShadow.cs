/*
 * Fills in the sprite steps of DropShadow: MakeShadow builds the renderer once at start, and
 * CopyPicture refreshes it in late updates.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

// The drop shadow of a sprite, drawn just below it in the caster's sorting layer.
public sealed class SpriteShadow : DropShadow
{
    public int sortingOrderDifference;
    public SpriteRenderer? sprRndCaster;
    public SpriteRenderer? sprRndShadow;

    protected override void MakeShadow(SceneObject shadow)
    {
        sprRndCaster = GetComponent<SpriteRenderer>();
        sprRndShadow = shadow.AddComponent<SpriteRenderer>();
        sprRndShadow.sharedMaterial = ShadowMaterial;
        sprRndShadow.color = Color.White;
        if (sprRndCaster is null) return;
        // Layer and order are read only here, so later changes to the caster's do not reach the
        // shadow.
        sprRndShadow.sortingLayer = sprRndCaster.sortingLayer;
        // With a difference of 0, a caster at order 5 gets its shadow at 4.
        sprRndShadow.sortingOrder = sprRndCaster.sortingOrder + sortingOrderDifference - 1;
    }

    protected override void CopyPicture()
    {
        if (sprRndCaster is null || sprRndShadow is null) return;
        sprRndShadow.sprite = sprRndCaster.sprite;
        sprRndShadow.flipX = sprRndCaster.flipX;
    }
}
