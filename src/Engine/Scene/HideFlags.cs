/*
 * Bit flags set on a SceneObject and carried over to its copies.
 */
namespace Quillo.Engine.Scene;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSave = 4,
    NotEditable = 8,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
