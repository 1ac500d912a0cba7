namespace Pebblegrove.EndToEnd.Support;

/// <summary>The windowed tests share one display and run one at a time (each owns the machine's attention).</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "display";
}
