using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The home scenery's place in the world; it has nothing to do.</summary>
public sealed class RkTDHomeContainer : SingletonBehaviour<RkTDHomeContainer>
{
}
