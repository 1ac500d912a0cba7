using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>
/// The wave banner: waits 1 s off the right edge, slides into the centre in 1.5 s, slides out to the left
/// in 0.5 s and then begins the wave. It runs on game time, so a pause holds it.
/// </summary>
public sealed class RkUIPlayWaveInfo : Behaviour
{
    public const string TextName = "Text";
    public const string WaveTerm = "Play/Wave";

    public const float WaveAniStartDelay = 1.0f;
    public const float WaveAniShowDuration = 1.5f;
    public const float WaveAniHideDuration = 0.5f;
    public const float WaveAniDuration = WaveAniStartDelay + WaveAniShowDuration + WaveAniHideDuration;

    public static readonly Vector2 vec2WaveTextShadowCenterDist = new(0f, -20f);
    public static readonly Vector2 vec2WaveTextShadowStartDist = new(40f, 0f);
    private static readonly Vector2 WaveTextShadowEndDist = new(-40f, 0f);

    public RectTransform? waveRectTrans { get; private set; }
    public Text? waveText { get; private set; }
    /// <summary>The text whose shadow slides (the banner's text itself).</summary>
    public Text? waveTextShadow { get; private set; }
    public Vector2 vec2WaveAnchoredPos { get; private set; }
    public float waveRightHidePosX { get; private set; }
    public Vector2 vec2WaveTextShadowDist { get; private set; }

    private Action<float>? _onEnter;
    private Action? _onEntered;
    private Action<float>? _onLeave;
    private Action? _onLeft;

    public void Create()
    {
        waveRectTrans = RectTransform.Of(Node);
        waveText = Node.Find(TextName)?.GetComponent<Text>() ?? GetComponent<Text>();
        waveTextShadow = waveText;
        if (waveRectTrans == null) return;
        var s = Runtime.Current.Screen;
        waveRightHidePosX = ((float)s.Width / s.Height * RkConst.CanvasHeight + waveRectTrans.Size.X) / 2f;
        vec2WaveAnchoredPos = waveRectTrans.AnchoredPosition with { X = waveRightHidePosX };
        waveRectTrans.AnchoredPosition = vec2WaveAnchoredPos;
    }

    /// <summary>The banner of the current wave; when it has left the screen the wave begins.</summary>
    public void Show()
    {
        // A banner still on its way (a quick continue) gives way to the new one.
        Tween.CancelAll(Node);
        SetX(waveRightHidePosX);
        if (waveText != null)
        {
            waveText.Value = Loc.Get(WaveTerm) + " " + (RkPlayManager.instance?.wave ?? 1);
        }
        SetShadow(vec2WaveTextShadowStartDist);
        Tween.Value(Node, 0f, 1f, WaveAniShowDuration, _onEnter ??= Enter)
            .SetDelay(WaveAniStartDelay)
            .SetEase(Ease.OutQuart)
            .OnComplete(_onEntered ??= Hide);
    }

    private void Hide()
    {
        Tween.Value(Node, 0f, 1f, WaveAniHideDuration, _onLeave ??= Leave)
            .SetEase(Ease.InQuad)
            .OnComplete(_onLeft ??= BeginWave);
    }

    /// <summary>A wave's banner belongs to a run that goes on: once the last life is gone it does not come in.</summary>
    private static bool RunGoesOn() =>
        RkGameManager.instance?.currGameState is not { } s || s is RkGameState.PlayBegin or RkGameState.Play;

    private void Enter(float v)
    {
        if (!RunGoesOn())
        {
            Tween.CancelAll(Node);
            SetX(waveRightHidePosX);
            return;
        }
        SetX(Lerp(waveRightHidePosX, 0f, v));
        SetShadow(Vector2.Lerp(vec2WaveTextShadowStartDist, vec2WaveTextShadowCenterDist, v));
    }

    private void Leave(float v)
    {
        SetX(Lerp(0f, -waveRightHidePosX, v));
        SetShadow(Vector2.Lerp(vec2WaveTextShadowCenterDist, WaveTextShadowEndDist, v));
    }

    // The play manager ignores it outside PlayBegin and Play.
    private static void BeginWave() => RkPlayManager.instance?.StartPlayWaveBeginMode();

    private void SetX(float x)
    {
        vec2WaveAnchoredPos = vec2WaveAnchoredPos with { X = x };
        if (waveRectTrans != null) waveRectTrans.AnchoredPosition = vec2WaveAnchoredPos;
    }

    private void SetShadow(Vector2 offset)
    {
        vec2WaveTextShadowDist = offset;
        if (waveTextShadow != null) waveTextShadow.ShadowOffset = offset;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
