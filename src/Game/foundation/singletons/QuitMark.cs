using Quillo.Engine.Hosting;

namespace Tolvar.Tools.Singletons;

// Remembers that quitting began for one scene-singleton type. It holds for the world in which
// it was set (for the game, the whole process); a world started afterwards begins unmarked.
internal sealed class QuitMark
{
    private static readonly object noWorld = new();

    private object? world;

    public bool IsSet => world is not null && (Runtime.Current is null || ReferenceEquals(world, Runtime.Current) || world == noWorld);

    public void Set() => world = (object?)Runtime.Current ?? noWorld;
}
