using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// Multiplies the board camera's projection by an aspect scale while it is enabled; tall screens narrow
/// the horizontal scale so more of the board fits sideways. Disabled, the projection is left alone.
/// </summary>
public sealed class RkTDCameraProjectionAdjuster : Behaviour
{
    private Vector2 _aspectScale = Vector2.One;
    private Camera? _camera;

    public Vector2 aspectScale
    {
        get => _aspectScale;
        set
        {
            _aspectScale = value;
            if (IsActiveAndEnabled) Apply(value);
        }
    }

    protected override void OnEnable() => Apply(_aspectScale);

    protected override void OnDisable() => Apply(Vector2.One);

    private void Apply(Vector2 scale)
    {
        _camera ??= GetComponent<Camera>();
        if (_camera != null) _camera.ProjectionScale = scale;
    }
}
