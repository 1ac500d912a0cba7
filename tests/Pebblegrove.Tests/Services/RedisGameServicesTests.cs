using Pebblegrove.Services;

namespace Pebblegrove.Tests.Services;

/// <summary>The contract on a shared Redis server of the test's own.</summary>
public sealed class RedisGameServicesTests : GameServicesContract
{
    private readonly RedisServer _server = new();

    protected override IScoreBackend? NewShared() => new RedisScoreBackend(_server.Address, null);

    protected override IScoreBackend SeedTarget() => new RedisScoreBackend(_server.Address, null);

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }
}
