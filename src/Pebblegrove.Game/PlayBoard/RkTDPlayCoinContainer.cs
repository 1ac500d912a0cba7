using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The board's three coins (small, middle, big) and their pick-up effects. From every PlayBegin it puts
/// out, every 3 s, the coins the wave allows at free coin places; a coin already out stays where it is.
/// </summary>
public sealed class RkTDPlayCoinContainer : SingletonBehaviour<RkTDPlayCoinContainer>
{
    public const string CoinSmallName = "Coin Small";
    public const string CoinMiddleName = "Coin Middle";
    public const string CoinBigName = "Coin Big";
    public const string CoinPSTemplatePath = "Prefabs/PS/Coin PS";
    public const int CoinPSCount = 3;
    public const float FirstShowDelay = 5f;
    public const float ShowInterval = 3f;
    /// <summary>From the wave after these, the middle coin comes out; from the wave after the next, the big one instead of the small.</summary>
    public const int MiddleCoinAfterWave = 4;
    public const int BigCoinAfterWave = 8;

    public RkTDPlayCoin? coinSmall { get; private set; }
    public RkTDPlayCoin? coinMiddle { get; private set; }
    public RkTDPlayCoin? coinBig { get; private set; }
    public RkTDPS?[] arrCoinPS { get; } = new RkTDPS?[CoinPSCount];
    public int coinPSIndex { get; private set; }

    /// <summary>The coin places in world coordinates (on road cells, at height 0); set by the scene.</summary>
    public Vector3[] arrVec3CoinSpawnPos { get; set; } = [];

    private bool _warnedNoPlaces;

    public void Create()
    {
        coinSmall = FindCoin(CoinSmallName);
        coinMiddle = FindCoin(CoinMiddleName);
        coinBig = FindCoin(CoinBigName);

        if (!EngineResources.HasTemplate(CoinPSTemplatePath))
        {
            Log.Error("The effect template \"" + CoinPSTemplatePath + "\" is not registered.");
            return;
        }
        for (int i = 0; i < arrCoinPS.Length; i++)
        {
            arrCoinPS[i] = EngineResources.Instantiate(CoinPSTemplatePath, Node)?.GetComponent<RkTDPS>();
            arrCoinPS[i]?.Reserve();
        }
    }

    private RkTDPlayCoin? FindCoin(string name)
    {
        var coin = Node.Find(name)?.GetComponent<RkTDPlayCoin>();
        if (coin == null) Log.Error($"The coin container has no \"{name}\".");
        coin?.Create(1);
        return coin;
    }

    public void StartPlayBeginState()
    {
        StopRoutine(nameof(EnuShowCoins));
        StartRoutine(nameof(EnuShowCoins), EnuShowCoins());
    }

    public void StartPlayDeadBeginState()
    {
        StopRoutine(nameof(EnuShowCoins));
        coinSmall?.Hide(true);
        coinMiddle?.Hide(true);
        coinBig?.Hide(true);
    }

    public void PlayCoinPS(Vector3 vec3Pos)
    {
        arrCoinPS[coinPSIndex]?.Play(vec3Pos);
        coinPSIndex = (coinPSIndex + 1) % arrCoinPS.Length;
    }

    private IEnumerator<Wait> EnuShowCoins()
    {
        yield return Wait.Seconds(FirstShowDelay);
        yield return Wait.Seconds(ShowInterval);
        while (true)
        {
            int wave = RkPlayManager.instance?.wave ?? 1;
            if (wave > BigCoinAfterWave)
            {
                ShowCoin(coinBig);
                ShowCoin(coinMiddle);
            }
            else if (wave > MiddleCoinAfterWave)
            {
                ShowCoin(coinMiddle);
                ShowCoin(coinSmall);
            }
            else
            {
                ShowCoin(coinSmall);
            }
            yield return Wait.Seconds(ShowInterval);
        }
    }

    /// <summary>A place is drawn even for a coin that is already out (it then ignores the call).</summary>
    private void ShowCoin(RkTDPlayCoin? coin)
    {
        int i = GetEmptyPosIndex();
        if (i < 0 || coin == null) return;
        bool wasOut = coin.IsActivated();
        coin.Show(arrVec3CoinSpawnPos[i], i);
        if (!wasOut) Log.Info(PlaceLogLine(i));
    }

    // made once: the log says where each coin goes out without a new string every few seconds of a run
    private string[]? _placeLogLines;

    private string PlaceLogLine(int i)
    {
        if (_placeLogLines == null || _placeLogLines.Length != arrVec3CoinSpawnPos.Length)
        {
            _placeLogLines = new string[arrVec3CoinSpawnPos.Length];
            for (int k = 0; k < _placeLogLines.Length; k++) _placeLogLines[k] = "coin: out at place " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _placeLogLines[i];
    }

    /// <summary>
    /// A random place, moved on by one past the big, then the middle, then the small coin if that coin
    /// stands there; each test runs once, so the moves can still land on a taken place.
    /// </summary>
    private int GetEmptyPosIndex()
    {
        int n = arrVec3CoinSpawnPos.Length;
        if (n == 0)
        {
            if (!_warnedNoPlaces) Log.Warning("The board has no coin places; no coin is put out.");
            _warnedNoPlaces = true;
            return -1;
        }
        int i = Runtime.Current.RunRandom.Range(0, n);
        i = StepPast(coinBig, i, n);
        i = StepPast(coinMiddle, i, n);
        i = StepPast(coinSmall, i, n);
        return i;
    }

    private static int StepPast(RkTDPlayCoin? coin, int i, int n) =>
        coin != null && coin.IsActivated() && coin.posIndex == i ? (i + 1) % n : i;
}
