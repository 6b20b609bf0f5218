/*
 * Checks that Singleton builds its instance on first use, returns the same one afterwards, and
 * lets a subclass constructor refuse a second construction by testing the _instance slot.
 */
using Tolvar.Tools.Singletons;

namespace Quillo.Game.Tests.Foundation.Singletons;

public class SingletonTests
{
    private sealed class Facade : Singleton<Facade>
    {
        public static int made;

        // The slot is still empty while Instance builds the first one.
        public Facade()
        {
            if (_instance is not null) throw new InvalidOperationException("use Facade.Instance");
            made++;
        }
    }

    [Fact]
    public void The_instance_is_made_once_and_a_direct_second_construction_can_be_refused()
    {
        var first = Facade.Instance;

        Assert.Same(first, Facade.Instance);
        Assert.Equal(1, Facade.made);
        Assert.Throws<InvalidOperationException>(() => new Facade());
    }
}
