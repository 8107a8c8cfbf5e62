/*
 * Checks that looking up an engine system by type finds it just while it is registered with the
 * application.
 */
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public class EngineSystemTests
{
    private sealed class Probe : IEngineSystem { }

    [Fact]
    public void A_system_is_found_while_it_belongs_to_the_application_and_a_replacement_once_added()
    {
        HeadlessHost.Start();
        Assert.Null(Application.GetSystem<Probe>());
        var first = new Probe();
        Application.AddSystem(first);
        Assert.Same(first, Application.GetSystem<Probe>());
        Application.RemoveSystem(first);
        Assert.Null(Application.GetSystem<Probe>());
        var second = new Probe();
        Application.AddSystem(second);
        // With two probes registered at once, the lookup must keep returning the one added
        // earlier.
        Application.AddSystem(new Probe());
        Assert.Same(second, Application.GetSystem<Probe>());
    }
}
