/*
 * Selects which transform property TweenEngine reads and writes for a tween.
 */
namespace Pebblegrove.Engine.Tweens;

/// <summary>What a tween drives.</summary>
internal enum TweenKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
    Move,
    MoveX,
    MoveY,
    MoveZ,
    MoveLocal,
    MoveLocalX,
    MoveLocalY,
    MoveLocalZ,
    Scale,
    Rotate,
    RotateLocal,
    /// <summary>
    /// To holds axis times degrees, applied to StartRotation.
    /// </summary>
    RotateAround,
    RotateAroundLocal,
}
