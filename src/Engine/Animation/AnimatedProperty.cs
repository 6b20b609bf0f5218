namespace Quillo.Engine.Animation;

// What a clip's track changes on its target object.
public enum AnimatedProperty
{
    // Local position, scale and Euler angles of the transform.
    Position,
    Scale,
    Rotation,

    // The colour or only the alpha of the object's visual (sprite renderer, UI image or text).
    Color,
    Alpha,

    // The object's own active flag.
    Active,

    // The picture the object's visual shows.
    Sprite,
}
