using System.Numerics;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.PlayBoard.Board;

/// <summary>The board format and its rules: the main board passes, boards that break a rule are refused by name.</summary>
public sealed class BoardFileTests
{
    private static RkTDBoardData MainBoard()
    {
        Pebblegrove.Engine.Resources.Resources.Root = RepoPaths.Assets;
        var errors = new List<string>();
        var board = RkTDBoardData.Load(RkTDBoardData.MainBoardPath, errors);
        Assert.Empty(errors);
        return board!;
    }

    [Fact]
    public void MainBoardKeepsEveryRule()
    {
        var board = MainBoard();
        Assert.Empty(RkTDBoardValidator.Validate(board));
        Assert.Equal(2, board.SpawnPoints.Count);
        Assert.All(RkTDBoardValidator.ReachableGoalTypes(board), Assert.True);
    }
}
