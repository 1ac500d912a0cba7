/*
 * Runs an endless picture of a cube travelling to its goal. Create records the path, Show fades
 * the lesson in, and the end of that fade starts StartCubeLoop. From there each tween's completion
 * starts the next step, through MoveToArrow, MoveToGoal and Shrink back to StartCubeLoop, until
 * Hide cancels the tweens. All of it ignores the time scale, so it moves while the tutorial pauses
 * the game.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The same-shape lesson: a cube grows, slides along the arrow into the goal of its shape, shrinks, and again.</summary>
public sealed class RkUIPlayTutoSameShapeContainer : Behaviour
{
    public const float FadeDuration = 0.3f;
    public const float GrowDuration = 0.3f;
    /// <summary>
    /// This is the time of one leg, and the path has two, so a round takes 0.3 + 1.0 + 1.0 + 0.3 =
    /// 2.6 s.
    /// </summary>
    public const float MoveDuration = 1.0f;

    public CanvasGroup? canvasGroup { get; private set; }
    public Node? cubeObj { get; private set; }
    public Vector3 vec3CubeInitPos { get; private set; }
    public Vector3 vec3ArrowPos { get; private set; }
    public Vector3 vec3GoalPos { get; private set; }

    private RectTransform? _cubeRect;
    private Action<float>? _onFade;
    private Action? _onFadeComplete;
    private Action<Vector2>? _onCubeMove;
    /// <summary>
    /// The step callbacks are created on first use and kept, so the repeating loop does not
    /// allocate them again each round.
    /// </summary>
    private Action? _toArrow;
    private Action? _toGoal;
    private Action? _shrink;

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        cubeObj = Node.FindDeep(RkNodeNames.TutoCube);
        _cubeRect = cubeObj == null ? null : RectTransform.Of(cubeObj);
        // Taken before the cube first moves; later its position would be somewhere along the path.
        vec3CubeInitPos = PositionOf(cubeObj);
        vec3ArrowPos = PositionOf(Node.FindDeep(RkNodeNames.TutoArrow));
        vec3GoalPos = PositionOf(Node.FindDeep(RkNodeNames.TutoGoal));
        Node.SetActive(false);
    }

    // The three pictures share one parent, so their anchored positions are the cube's path.
    private static Vector3 PositionOf(Node? node)
    {
        var rect = node == null ? null : RectTransform.Of(node);
        // A missing picture counts as anchored position (0, 0), so the cube would slide to or from
        // there.
        return rect == null ? Vector3.Zero : new Vector3(rect.AnchoredPosition, 0f);
    }

    public void Show()
    {
        Node.SetActive(true);
        // Scale zero keeps the cube unseen during the fade, until the loop makes it grow.
        if (cubeObj != null) cubeObj.Transform.LocalScale = Vector3.Zero;
        SetAlpha(0f);
        Tween.CancelAll(Node);
        Tween.Value(Node, 0f, 1f, FadeDuration, _onFade ??= SetAlpha)
            .SetIgnoreTimeScale(true)
            .OnComplete(_onFadeComplete ??= StartCubeLoop);
    }

    public void Hide()
    {
        // A fade still running would start a second cube loop on the hidden lesson.
        Tween.CancelAll(Node);
        // The cube's tweens run on its own node, apart from the lesson's fade, so they need their
        // own cancel to stop the loop.
        if (cubeObj != null) Tween.CancelAll(cubeObj);
        SetAlpha(0f);
        Node.SetActive(false);
    }

    private void StartCubeLoop()
    {
        if (cubeObj == null) return;
        // Ends a round still running from an earlier Show, which cancels just the fade; two loops
        // would otherwise move the same cube.
        Tween.CancelAll(cubeObj);
        // The jump from the goal back to the start goes unseen because the cube has scale zero
        // here.
        SetCubePos(new Vector2(vec3CubeInitPos.X, vec3CubeInitPos.Y));
        Tween.Scale(cubeObj.Transform, Vector3.One, GrowDuration)
            .SetEase(Ease.OutBack)
            .SetIgnoreTimeScale(true)
            .OnComplete(_toArrow ??= MoveToArrow);
    }

    private void MoveToArrow() => Slide(vec3CubeInitPos, vec3ArrowPos, _toGoal ??= MoveToGoal);

    private void MoveToGoal() => Slide(vec3ArrowPos, vec3GoalPos, _shrink ??= Shrink);

    private void Slide(Vector3 from, Vector3 to, Action next)
    {
        if (cubeObj == null) return;
        Tween.Value(cubeObj, new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), MoveDuration, _onCubeMove ??= SetCubePos)
            .SetIgnoreTimeScale(true)
            .OnComplete(next);
    }

    private void Shrink()
    {
        if (cubeObj == null) return;
        Tween.Scale(cubeObj.Transform, Vector3.Zero, GrowDuration)
            .SetEase(Ease.InBack)
            .SetIgnoreTimeScale(true)
            .OnComplete(_onFadeComplete ??= StartCubeLoop);
    }

    private void SetCubePos(Vector2 position)
    {
        if (_cubeRect != null) _cubeRect.AnchoredPosition = position;
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
