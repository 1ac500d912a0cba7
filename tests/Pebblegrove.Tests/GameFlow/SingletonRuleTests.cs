using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Screens;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.GameFlow;

/// <summary>
/// Managers, scene panels and ad networks keep one instance each: a second copy added later destroys its
/// own node as it wakes, and the instance is gone once its node is destroyed or the game quits.
/// </summary>
public sealed class SingletonRuleTests
{
    public static TheoryData<string> Kinds => ["manager", "panel", "ad network"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_second_copy_destroys_itself_and_the_first_is_cleared_when_it_goes(string kind)
    {
        using var h = GameHarness.Boot();
        var (current, addSecond) = Of(kind);
        var first = current()!;
        Assert.NotNull(first);

        var scene = h.Runtime.GetScene("Main")!;
        var second = addSecond(scene.CreateRoot("Second " + kind));
        h.Step();
        Assert.True(second.Node.IsDestroyed, $"the second {kind} kept its node");
        Assert.Same(first, current());
        Assert.False(first.Node.IsDestroyed);

        first.Node.Destroy();
        h.Step();
        Assert.Null(current());

        // a copy woken after the first is gone is the instance
        var third = addSecond(scene.CreateRoot("Third " + kind));
        h.Step();
        Assert.False(third.Node.IsDestroyed);
        Assert.Same(third, current());

        h.Dispose();
        Assert.Null(current());
    }

    private static (Func<Behaviour?> Current, Func<Node, Behaviour> Add) Of(string kind) => kind switch
    {
        "manager" => (() => RkDataManager.instance, n => n.AddComponent<RkDataManager>()),
        "panel" => (() => RkUIShopPanel.instance, n => n.AddComponent<RkUIShopPanel>()),
        "ad network" => (() => RkADVideoNetwork.instance, n => n.AddComponent<RkADVideoNetwork>()),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
