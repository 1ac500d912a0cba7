using System.Numerics;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The result screen's score of the run. After a new best score the number keeps pulsing with its
/// shadow on, and a sparkling highlight cycles behind it until the screen ends.
/// </summary>
public sealed class RkUIResultCurrScoreContainer : RkUIResultScoreContainer
{
    public const float EmphasisFrameSeconds = 0.1f;
    public static readonly Vector3 PulseScale = new(1.1f, 1.05f, 1f);

    public long currScore { get; private set; }
    public Image? emphasisImg;
    public Sprite?[] arrEmphasisSprite = [];

    /// <summary>The "Score" text's shadow switch; on only after a new best score.</summary>
    public bool scoreShadow
    {
        get => scoreText?.Shadow ?? false;
        private set
        {
            if (scoreText != null) scoreText.Shadow = value;
        }
    }

    public override void Create()
    {
        base.Create();
        scoreShadow = false;
        emphasisImg?.Node.SetActive(false);
    }

    public override void Hide()
    {
        base.Hide();
        emphasisImg?.Node.SetActive(false);
    }

    protected override long GetTargetScore()
    {
        // Without a data manager the target is 0, and the base count then ends on its first step.
        currScore = RkDataManager.instance?.GetCurrentScore() ?? 0;
        return currScore;
    }

    protected override void OnCountStart() => scoreShadow = RkDataManager.instance?.isLastPlayScoreBest == true;

    protected override IEnumerator<Wait>? OnCountEnd()
    {
        var data = RkDataManager.instance;
        if (data == null || !data.isLastPlayScoreBest) return null;
        if (scoreText != null)
        {
            // Loops without end; the base Hide cancels it through the text's node.
            Tween.Scale(scoreText.Transform, PulseScale, 0.5f)
                .SetEase(Ease.InBack)
                .SetDelay(0.05f)
                .SetLoops(-1, LoopType.PingPong);
        }
        // The pulse is already running here, so these cases drop only the highlight. The length
        // check also keeps the frame index and the modulo in EnuEmphasis valid.
        if (data.playCountAllTime < 1 || emphasisImg == null || arrEmphasisSprite.Length == 0) return null;
        return EnuEmphasis();
    }

    private IEnumerator<Wait> EnuEmphasis()
    {
        var img = emphasisImg!;
        img.Node.SetActive(true);
        int frame = 0;
        while (true)
        {
            img.Sprite = arrEmphasisSprite[frame];
            yield return Wait.Seconds(EmphasisFrameSeconds);
            // Wraps to the first sprite: three sprites give 0, 1, 2, 0.
            frame = (frame + 1) % arrEmphasisSprite.Length;
        }
    }
}
