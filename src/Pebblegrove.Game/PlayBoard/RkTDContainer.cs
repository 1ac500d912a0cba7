using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// Root of the 3D world. It creates the world's parts in a fixed order (camera, home, play container,
/// background with the junction network and ground, world HUD) and passes every state hook of the game
/// cycle and every wave hook of the play manager down to the parts that take part.
/// </summary>
public sealed class RkTDContainer : SingletonBehaviour<RkTDContainer>
{
    public const string MainCameraName = RkNodeNames.MainCamera;
    public const string HomeContainerName = "Home Container";
    public const string PlayContainerName = RkNodeNames.PlayContainer;

    public bool isCreated { get; private set; }

    public RkTDCamera? tdCamera { get; private set; }
    public RkTDHomeContainer? homeContainer { get; private set; }
    public RkTDPlayContainer? playContainer { get; private set; }

    /// <summary>Called once by the start-up sequence, after the 2D interface.</summary>
    public void Create()
    {
        tdCamera = Find<RkTDCamera>(MainCameraName);
        tdCamera?.Create();
        homeContainer = Find<RkTDHomeContainer>(HomeContainerName);
        // the goals, spawn points, monsters and coins first: the junction network links the goals
        playContainer = Find<RkTDPlayContainer>(PlayContainerName);
        playContainer?.Create();
        RkTDBgContainer.instance?.Create();
        RkTDCanvas.instance?.Create();
        isCreated = true;
    }

    private T? Find<T>(string childName) where T : class
    {
        var part = Node.Find(childName)?.GetComponent<T>();
        if (part == null) Log.Error("The world has no \"" + childName + "\" with its " + typeof(T).Name + ".");
        return part;
    }

    public void StartHomeBeginState()
    {
        tdCamera?.StartHomeBeginState();
        playContainer?.StartHomeBeginState();
        RkTDCanvas.instance?.StartHomeBeginState();
    }

    public void StartHomeEndState()
    {
    }

    public void StartItemBeginState() => tdCamera?.StartItemBeginState();

    public void StartItemEndState() => RkTDCanvas.instance?.StartItemEndState();

    public void StartPlayBeginState()
    {
        playContainer?.StartPlayBeginState();
        RkTDCanvas.instance?.StartPlayBeginState();
    }

    public void StartPlayDeadBeginState() => playContainer?.StartPlayDeadBeginState();

    public void StartPlayEndState()
    {
        playContainer?.StartPlayEndState();
        RkTDBgContainer.instance?.StartPlayEndState();
    }

    public void StartResultBeginState()
    {
        playContainer?.StartResultBeginState();
        RkTDCanvas.instance?.StartResultBeginState();
    }

    public void StartResultEndState() => RkTDBgContainer.instance?.StartResultEndState();

    public void StartPlayWaveBeginMode()
    {
        playContainer?.StartPlayWaveBeginMode();
        RkTDBgContainer.instance?.StartPlayWaveBeginMode();
    }

    public void StartPlayWaveEndMode()
    {
        playContainer?.StartPlayWaveEndMode();
        RkTDBgContainer.instance?.StartPlayWaveEndMode();
    }
}
