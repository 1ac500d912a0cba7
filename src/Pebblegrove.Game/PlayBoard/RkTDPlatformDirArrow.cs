using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The chunky arrow at a junction's centre: turns to the selected direction, and swaps its look when the junction is fixed or freed.</summary>
public sealed class RkTDPlatformDirArrow : Behaviour
{
    public const string MeshName = "Mesh";
    public const float TurnDuration = 0.3f;
    public const float SwapDuration = 0.3f;

    public MeshRenderer? meshRenderer { get; private set; }

    /// <summary>The target local rotation in degrees; only the yaw ever changes.</summary>
    public Vector3 vec3ArrowEulerAngle { get; private set; } = Vector3.Zero;

    public int uniqueIdSelectedRotate { get; private set; } = -1;
    public int uniqueIdActiveScale { get; private set; } = -1;

    private Action? _swapToFree;
    private Action? _swapToBlocked;

    public void Create()
    {
        meshRenderer = Node.Find(MeshName)?.GetComponent<MeshRenderer>();
    }

    /// <summary>The arrow mesh points South at yaw 0.</summary>
    public static float YawOf(RkPlayMoveDirection direction) => direction switch
    {
        RkPlayMoveDirection.West => 90f,
        RkPlayMoveDirection.North => 180f,
        RkPlayMoveDirection.East => 270f,
        RkPlayMoveDirection.South => 0f,
        _ => float.NaN,
    };

    public void Selected(RkPlayMoveDirection direction, bool isAnimation)
    {
        Tween.Cancel(uniqueIdSelectedRotate);
        float yaw = YawOf(direction);
        if (!float.IsNaN(yaw)) vec3ArrowEulerAngle = new Vector3(vec3ArrowEulerAngle.X, yaw, vec3ArrowEulerAngle.Z);
        if (isAnimation)
        {
            // the tween turns the short way round
            uniqueIdSelectedRotate = Tween.RotateLocal(Transform, vec3ArrowEulerAngle, TurnDuration).SetEase(Ease.OutElastic).Id;
        }
        else
        {
            Transform.LocalEulerAngles = vec3ArrowEulerAngle;
        }
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>The junction is freed: shrink, take the free look, grow back.</summary>
    public void Activated() => Swap(_swapToFree ??= () => FinishSwap(RkTDPlatformCrossContainer.instance?.directionArrowMat));

    /// <summary>The junction is fixed: shrink, take the blocked look, grow back.</summary>
    public void Inactivated() => Swap(_swapToBlocked ??= () => FinishSwap(RkTDPlatformCrossContainer.instance?.directionArrowBlockedMat));

    private void Swap(Action onShrunk)
    {
        Tween.Cancel(uniqueIdActiveScale);
        uniqueIdActiveScale = Tween.Scale(Transform, Vector3.Zero, SwapDuration).SetEase(Ease.InBack).OnComplete(onShrunk).Id;
    }

    private void FinishSwap(Material? material)
    {
        if (meshRenderer != null && material != null) meshRenderer.Material = material;
        // a turn still running stops where it is
        Tween.CancelAll(Node);
        Tween.Scale(Transform, Vector3.One, SwapDuration).SetEase(Ease.OutBack);
    }

    public void SetScale(Vector3 vec3Scale) => Transform.LocalScale = vec3Scale;
}
