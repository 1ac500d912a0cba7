using System.Numerics;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>One junction of a board file: its centre on the ground and which of its four signs exist.</summary>
public sealed class RkTDBoardJunction
{
    private readonly bool[] _signs = new bool[4];

    public RkTDBoardJunction(Vector3 position, IEnumerable<RkPlayMoveDirection> activeSigns)
    {
        Position = position;
        foreach (var d in activeSigns)
        {
            if (d >= RkPlayMoveDirection.West && d <= RkPlayMoveDirection.South) _signs[(int)d] = true;
        }
    }

    /// <summary>World position of the centre; its height is the ground's (0).</summary>
    public Vector3 Position { get; }

    public bool HasSign(RkPlayMoveDirection direction) =>
        direction >= RkPlayMoveDirection.West && direction <= RkPlayMoveDirection.South && _signs[(int)direction];

    public int ActiveSignCount => _signs.Count(s => s);

    public IEnumerable<RkPlayMoveDirection> ActiveSigns
    {
        get
        {
            for (int i = 0; i < 4; i++)
            {
                if (_signs[i]) yield return (RkPlayMoveDirection)i;
            }
        }
    }
}
