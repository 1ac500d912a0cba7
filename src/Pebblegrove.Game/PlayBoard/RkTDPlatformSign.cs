using System.Numerics;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.Audio;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// One of a junction's four direction signs. The selected sign is hidden (the arrow shows its way); the
/// others stand as buttons. A fixed junction shrinks all of them away.
/// </summary>
public sealed class RkTDPlatformSign : RkTDClickable
{
    /// <summary>The sign's uniform local scale when shown.</summary>
    public const float Size = 0.75f;
    public const float HideShowDuration = 0.3f;

    public RkTDPlatformCross? parentCross { get; private set; }

    /// <summary>The direction it stands for; set with the scene to match its place, never changed by the game.</summary>
    public RkPlayMoveDirection direction { get; set; } = RkPlayMoveDirection.None;

    public BoxCollider? boxCollider { get; private set; }
    public MeshRenderer? renderer { get; private set; }
    public bool isSelected { get; private set; }

    public void Create(RkTDPlatformCross _parentCross)
    {
        parentCross = _parentCross;
        hasDirectionality = true;
        if (Node.Parent != _parentCross.Node) Node.SetParent(_parentCross.Node, true);
        renderer = GetComponent<MeshRenderer>();
        Transform.LocalScale = new Vector3(Size);
        boxCollider = GetComponent<BoxCollider>();
        ArrowUnselected();
    }

    public void ArrowSelected()
    {
        if (renderer != null) renderer.Enabled = false;
        isSelected = true;
    }

    public void ArrowUnselected()
    {
        Transform.LocalScale = new Vector3(Size);
        if (renderer != null) renderer.Enabled = true;
        isSelected = false;
    }

    /// <summary>Whether the sign exists on this board: its own active flag, not its parents'.</summary>
    public bool IsActivated() => Node.ActiveSelf;

    public void HideArrow()
    {
        if (!IsActivated()) return;
        if (renderer != null) renderer.Enabled = false;
        Tween.CancelAll(Node);
        Tween.Scale(Transform, Vector3.Zero, HideShowDuration).SetEase(Ease.InBack);
    }

    public void ShowArrow()
    {
        if (!IsActivated()) return;
        Tween.CancelAll(Node);
        Tween.Scale(Transform, new Vector3(Size), HideShowDuration).SetEase(Ease.OutBack).OnComplete(TurnRendererOn);
    }

    private void TurnRendererOn()
    {
        if (renderer != null) renderer.Enabled = true;
    }

    public override void Clicked()
    {
        // any touch of a junction's sign spares it the coming random turn
        RkTDPlatformCrossContainer.instance?.RemoveRandRotateList(parentCross);
        if (isSelected || parentCross == null) return;
        parentCross.SignSelected(this, true);
        RkSoundFXManager.instance?.PlaySoundTDChangeDir();
    }

    public override bool Dragged(Vector2 dragDir)
    {
        if (!IsLongEnough(dragDir)) return false;
        if (GetDragDirection(dragDir) == direction)
        {
            Clicked();
            return true;
        }
        parentCross?.Dragged(dragDir);
        return false;
    }
}
