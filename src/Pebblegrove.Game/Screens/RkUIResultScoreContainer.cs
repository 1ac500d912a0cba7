using System.Globalization;
using Pebblegrove.Engine.Localization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// A score row of the result screen: pops in, then counts its number up from 0 in steps that grow a
/// little each time. Its width follows the lure: stretched beside no share button, reduced beside one.
/// </summary>
public abstract class RkUIResultScoreContainer : Behaviour
{
    public const float ShowDuration = 0.3f;
    public const float ScoreDelay = 0.6f;
    public const float StepLength = 0.05f;
    public static readonly Vector3 ShowFromScale = new(1.5f, 2f, 1f);

    public CanvasGroup? canvasGroup { get; private set; }
    public RectTransform? rectTrans { get; private set; }
    public Text? scoreText { get; private set; }
    public long writtenScore { get; private set; }

    public float stretchedAnchorMaxX = 0.95f;
    public float reducedAnchorMaxX { get; private set; }
    public Vector2 vec2AnchorMax { get; private set; }

    /// <summary>The value the count runs to.</summary>
    protected abstract long GetTargetScore();

    public virtual void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        rectTrans = RectTransform.Of(Node);
        if (rectTrans != null)
        {
            // The reduced width is whatever the layout set, so Create must read it before
            // SetStretchedWidth overwrites the anchor.
            reducedAnchorMaxX = rectTrans.AnchorMax.X;
            vec2AnchorMax = rectTrans.AnchorMax;
        }
        scoreText = Node.Find(RkNodeNames.Score)?.GetComponent<Text>();
    }

    public void Show()
    {
        SetAlpha(0f);
        Tween.Value(Node, 0f, 1f, ShowDuration, SetAlpha);
        Transform.LocalScale = ShowFromScale;
        Tween.Scale(Transform, Vector3.One, ShowDuration);
        StartRoutine(nameof(EnuScore), EnuScore(ScoreDelay));
    }

    public virtual void Hide()
    {
        Tween.CancelAll(Node);
        // The score text is a separate node with tweens of its own, such as a subclass's pulse, so
        // it needs its own cancel.
        if (scoreText != null) Tween.CancelAll(scoreText.Node);
        StopRoutine(nameof(EnuScore));
        SetAlpha(0f);
    }

    public void SetStretchedWidth() => SetAnchorMaxX(stretchedAnchorMaxX);

    public void SetReducedWidth() => SetAnchorMaxX(reducedAnchorMaxX);

    private void SetAnchorMaxX(float x)
    {
        if (rectTrans == null) return;
        // Only X changes; Y is read back from the rect to keep the row's height.
        vec2AnchorMax = new Vector2(x, rectTrans.AnchorMax.Y);
        rectTrans.AnchorMax = vec2AnchorMax;
    }

    /// <summary>Below 1000 plain digits; from 1000 on "0,0" with the group separator of the game's language.</summary>
    public static string FormatScore(long score) =>
        score < 1000
            ? score.ToString(CultureInfo.InvariantCulture)
            : score.ToString("0,0", Loc.Culture);

    protected void SetScore(long score)
    {
        if (scoreText != null) scoreText.Value = FormatScore(score);
    }

    /// <summary>
    /// Runs before the delay, while the text still shows 0.
    /// </summary>
    protected virtual void OnCountStart() { }

    /// <summary>Runs after the count reached the target; may keep the routine alive.</summary>
    protected virtual IEnumerator<Wait>? OnCountEnd() => null;

    private IEnumerator<Wait> EnuScore(float delay)
    {
        SetScore(0);
        if (scoreText != null) scoreText.Transform.LocalScale = Vector3.One;
        OnCountStart();
        yield return Wait.Seconds(delay);

        long target = GetTargetScore();
        writtenScore = 0;
        long increment = (long)(target * 0.05f);
        if (increment <= 0) increment = 1;
        while (true)
        {
            // near the record's largest scores the sum would wrap round to a negative number
            writtenScore = increment >= target - writtenScore ? target : writtenScore + increment;
            increment++;
            if (writtenScore < target)
            {
                SetScore(writtenScore);
                yield return Wait.Seconds(StepLength);
            }
            else
            {
                writtenScore = target;
                SetScore(target);
                break;
            }
        }

        var after = OnCountEnd();
        if (after == null) yield break;
        while (after.MoveNext()) yield return after.Current;
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
