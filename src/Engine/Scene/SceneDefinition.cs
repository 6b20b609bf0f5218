namespace Quillo.Engine.Scene;

// A scene the game can load: its name, its place in build order and how its objects are made.
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
