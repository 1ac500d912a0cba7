using Pebblegrove.Services;

namespace Pebblegrove.Tests.Services;

/// <summary>The contract on this computer's file.</summary>
public sealed class LocalGameServicesTests : GameServicesContract
{
    protected override IScoreBackend? NewShared() => null;

    protected override IScoreBackend SeedTarget() => new LocalScoreBackend(ServicesDir);
}
