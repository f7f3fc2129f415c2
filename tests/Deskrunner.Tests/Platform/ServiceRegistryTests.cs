/*
 * Checks that a registry holds one service per type, keyed by the exact type argument it was added
 * under.
 */
using Deskrunner.Platform.Core;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class ServiceRegistryTests
{
    private interface IGreeter;

    private sealed class Greeter : IGreeter;

    /// <summary>
    /// The object is a Greeter but was added as IGreeter, so for Greeter Find gives null and Get
    /// throws, naming the type.
    /// </summary>
    [Fact]
    public void AServiceIsFoundByTheTypeItWasAddedAsAndByNoOther()
    {
        var registry = new ServiceRegistry();
        var greeter = new Greeter();
        registry.Add<IGreeter>(greeter);
        Assert.Same(greeter, registry.Get<IGreeter>());
        Assert.Null(registry.Find<Greeter>());
        var missing = Assert.Throws<InvalidOperationException>(() => registry.Get<Greeter>());
        Assert.Contains(nameof(Greeter), missing.Message);
    }

    /// <summary>
    /// The refused Add must leave the first entry in place, not overwrite it before throwing.
    /// </summary>
    [Fact]
    public void ASecondServiceOfTheSameTypeIsRefusedAndTheFirstStays()
    {
        var registry = new ServiceRegistry();
        var first = new Greeter();
        registry.Add<IGreeter>(first);
        Assert.Throws<InvalidOperationException>(() => registry.Add<IGreeter>(new Greeter()));
        Assert.Same(first, registry.Get<IGreeter>());
    }
}
