namespace Quillo.Engine.Physics;

// How a body moves: by forces and contacts, only by its velocity and by being placed, or not at all.
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
