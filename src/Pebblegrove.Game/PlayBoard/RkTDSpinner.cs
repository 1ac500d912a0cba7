using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>Turns its object about the vertical axis (a spawn portal's swirl); on game time, so a pause stops it.</summary>
public sealed class RkTDSpinner : Behaviour
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond { get; set; } = 90f;

    private float _yaw;

    protected override void Update()
    {
        _yaw = (_yaw + degreesPerSecond * Runtime.Current.Time.DeltaTime) % 360f;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, _yaw, e.Z);
    }
}
