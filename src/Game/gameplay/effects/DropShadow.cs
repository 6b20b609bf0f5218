using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

// A drop shadow under its caster: a "Shadow" child made at start that shows the caster's picture
// through the shadow material, offset in the world, and follows it after every frame's updates.
public abstract class DropShadow : Component
{
    public const string ShadowObjectName = "Shadow";

    public Vector2 offset;
    public float offsetX;
    public float offsetY;
    public Material? ShadowMaterial;
    public bool updateSpriteOverTime = true;
    public bool updatePositionOverTime = true;
    public Transform? transCaster;
    public Transform? transShadow;

    // The caster's placement when the shadow was last placed: a still caster leaves its shadow be.
    private Matrix4x4 placedFor = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    protected override void OnStart()
    {
        offset = new Vector2(offsetX, offsetY);
        transCaster = Transform;
        var shadow = new SceneObject(ShadowObjectName);
        PrepareShadowObject(shadow);
        shadow.Transform.SetParent(transCaster, keepWorldPlacement: true);
        shadow.Transform.LocalRotation = Quaternion.Identity;
        shadow.Transform.LocalScale = Vector3.One;
        transShadow = shadow.Transform;
        MakeShadow(shadow);
        PlaceShadow();
    }

    protected override void OnLateUpdate()
    {
        if (transShadow is null || transShadow.SceneObject.IsDestroyed) return;
        if (updateSpriteOverTime) CopyPicture();
        if (updatePositionOverTime) PlaceShadow();
    }

    // Runs before the shadow joins its caster (the UI kind gives it its rectangle first).
    protected virtual void PrepareShadowObject(SceneObject shadow)
    {
    }

    protected abstract void MakeShadow(SceneObject shadow);

    protected abstract void CopyPicture();

    private void PlaceShadow()
    {
        var placement = transCaster!.LocalToWorld;
        if (placement == placedFor) return;
        placedFor = placement;
        var caster = transCaster.Position;
        transShadow!.Position = new Vector3(caster.X + offset.X, caster.Y + offset.Y, 0f);
    }
}
