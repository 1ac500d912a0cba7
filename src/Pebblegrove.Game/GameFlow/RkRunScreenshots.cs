using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;

namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The pictures of a run: a ring of small preview frames taken during Play, and the larger picture of
/// the moment of death that the share sheet attaches. The game manager's state operations start and
/// stop the captures; their step routines run on it, so they pause with the game's time.
/// </summary>
public sealed class RkRunScreenshots
{
    public const int GifScreenShotCount = 5;
    public const int GifMaxHeight = 400;
    public const int ShareMaxHeight = 1200;
    public const float PlayScreenShotFirstDelay = 3f;
    public const float PlayScreenShotInterval = 5f;
    public const float DeadScreenShotMaxDelay = 0.3f;

    private readonly Behaviour _owner;
    private int gifScreenShotIndex;

    public RkRunScreenshots(Behaviour owner) => _owner = owner;

    // The render targets keep 8-bit RGBA with a 16-bit depth buffer, the textures 8-bit RGB without mipmaps.
    public Texture2D? gifRenderTexture { get; private set; }
    public readonly Texture2D?[] arrGifScreenShotTexture2D = new Texture2D?[GifScreenShotCount];
    public Texture2D? shareRenderTexture { get; private set; }
    public Texture2D? shareScreenShotTexture2D { get; private set; }

    /// <summary>How many ring slots hold a frame of the current Play, 0 to 5.</summary>
    public int screenShotCount { get; private set; }

    /// <summary>At start-up: the buffers at the screen's aspect, never taller than their caps.</summary>
    public void CreateBuffers()
    {
        int screenHeight = Runtime.Current.Screen.Height;
        float aspect = Camera.Main?.Aspect ?? (float)Runtime.Current.Screen.Width / screenHeight;

        int gifHeight = Math.Min(screenHeight, GifMaxHeight);
        gifRenderTexture = new Texture2D((int)(gifHeight * aspect), gifHeight) { Name = "gifRenderTexture", IsRenderTarget = true };
        for (int i = 0; i < arrGifScreenShotTexture2D.Length; i++)
        {
            arrGifScreenShotTexture2D[i] = new Texture2D(gifRenderTexture.Width, gifRenderTexture.Height) { Name = "gifScreenShot" + i, IsRenderTarget = true };
        }

        int shareHeight = Math.Min(screenHeight, ShareMaxHeight);
        shareRenderTexture = new Texture2D((int)(shareHeight * aspect), shareHeight) { Name = "shareRenderTexture", IsRenderTarget = true };
        shareScreenShotTexture2D = new Texture2D(shareRenderTexture.Width, shareRenderTexture.Height) { Name = "shareScreenShot", IsRenderTarget = true };
    }

    /// <summary>At Play: the ring starts over for this Play.</summary>
    public void StartPlayCapture()
    {
        _owner.StopRoutine(nameof(EnuTakePlayScreenshot));
        _owner.StartRoutine(nameof(EnuTakePlayScreenshot), EnuTakePlayScreenshot());
    }

    /// <summary>At the death: the ring stops and the death picture is taken.</summary>
    public void StartDeadCapture()
    {
        _owner.StopRoutine(nameof(EnuTakePlayScreenshot));
        _owner.StopRoutine(nameof(EnuTakeDeadScreenshot));
        _owner.StartRoutine(nameof(EnuTakeDeadScreenshot), EnuTakeDeadScreenshot());
    }

    /// <summary>Back home: the pictures are shown and shared from the result only, and the next Play takes its own.</summary>
    public void ReleaseHostCopies()
    {
        foreach (var t in arrGifScreenShotTexture2D) t?.ReleaseHostCopy();
        shareScreenShotTexture2D?.ReleaseHostCopy();
    }

    /// <summary>
    /// The ring's frames of this run in the order they were taken: once the ring has wrapped, the oldest
    /// is the slot written next, not slot 0.
    /// </summary>
    public void GetGifScreenShotsInOrder(List<Texture2D> into)
    {
        into.Clear();
        int count = Math.Clamp(screenShotCount, 0, GifScreenShotCount);
        int first = count < GifScreenShotCount ? 0 : gifScreenShotIndex;
        for (int i = 0; i < count; i++)
        {
            if (arrGifScreenShotTexture2D[(first + i) % GifScreenShotCount] is { } t) into.Add(t);
        }
    }

    /// <summary>The ring of preview frames, one every 5 s of game time from 3 s into Play; a pause holds it.</summary>
    private IEnumerator<Wait> EnuTakePlayScreenshot()
    {
        // the ring holds only this Play's frames: a run that ends early shows none of an earlier run
        gifScreenShotIndex = 0;
        screenShotCount = 0;
        yield return Wait.Seconds(PlayScreenShotFirstDelay);
        gifScreenShotIndex = 0;
        screenShotCount = 0;
        while (true)
        {
            yield return Wait.EndOfFrame;
            var slot = arrGifScreenShotTexture2D[gifScreenShotIndex];
            if (slot != null) CaptureMainCamera(slot);
            yield return Wait.NextFrame;
            slot?.MarkChanged();
            gifScreenShotIndex = (gifScreenShotIndex + 1) % GifScreenShotCount;
            if (screenShotCount < GifScreenShotCount) screenShotCount++;
            yield return Wait.Seconds(PlayScreenShotInterval);
        }
    }

    /// <summary>The larger picture of the moment of death that the share sheet attaches.</summary>
    private IEnumerator<Wait> EnuTakeDeadScreenshot()
    {
        yield return Wait.Seconds(Runtime.Current.Random.Range(0f, DeadScreenShotMaxDelay));
        yield return Wait.EndOfFrame;
        if (shareScreenShotTexture2D == null) yield break;
        CaptureMainCamera(shareScreenShotTexture2D);
        shareScreenShotTexture2D.MarkChanged();
    }

    private static void CaptureMainCamera(Texture2D destination) =>
        Runtime.Current.Services.Get<Engine.Platform.IFrameCapture>()?.Capture(destination);
}
