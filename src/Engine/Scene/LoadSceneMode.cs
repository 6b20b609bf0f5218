/*
 * Selects how a requested scene loads, with Single as SceneManager's default.
 */
namespace Quillo.Engine.Scene;

public enum LoadSceneMode
{
    Single,
    Additive,
}
