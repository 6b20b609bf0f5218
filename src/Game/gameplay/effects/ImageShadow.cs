/*
 * Fills in the UI steps of DropShadow, whose start prepares the rectangle, parents the shadow and
 * then calls MakeShadow, and whose late update calls CopyPicture.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// The drop shadow of a UI image, stretched over the image it belongs to.
public sealed class ImageShadow : DropShadow
{
    public UIImage? imgCaster;
    public UIImage? imgShadow;

    protected override void PrepareShadowObject(SceneObject shadow) => RectTransform.Of(shadow);

    protected override void MakeShadow(SceneObject shadow)
    {
        imgCaster = GetComponent<UIImage>();
        imgShadow = shadow.AddComponent<UIImage>();
        imgShadow.material = ShadowMaterial;
        imgShadow.Color = Color.White;
        var rect = imgShadow.RectTransform;
        // Anchors on the parent's corners with no extra size keep the rectangle as large as the
        // caster's, even when that is resized.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    protected override void CopyPicture()
    {
        if (imgCaster is null || imgShadow is null) return;
        imgShadow.Sprite = imgCaster.Sprite;
    }
}
