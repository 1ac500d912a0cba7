using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// A settings switch with two looks: its image shows <see cref="turnOnSprite"/> or <see cref="turnOffSprite"/>.
/// Its own image (or a child "Face") takes the on or off colour and the optional "State" text says ON or OFF.
/// </summary>
public abstract class RkUISettingSystemSwitchBtn : Behaviour
{
    public const string TermOn = "Settings/On";
    public const string TermOff = "Settings/Off";
    public static readonly Color OnColor = RkUIStyle.Green;
    public static readonly Color OffColor = RkUIStyle.Grey;

    // set by the layout
    public Sprite? turnOnSprite;
    public Sprite? turnOffSprite;
    public Image? img;

    public bool isMute { get; protected set; }

    private Image? _face;
    private LocalizedText? _state;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public virtual void Create()
    {
        img ??= GetComponent<Image>();
        _face = Node.FindDeep(RkNodeNames.Face)?.GetComponent<Image>() ?? GetComponent<Image>();
        _state = Node.FindDeep(RkNodeNames.SwitchState)?.GetComponent<LocalizedText>();
        isMute = ReadMute();
        ShowState();
    }

    protected abstract bool ReadMute();

    public abstract void OnClick();

    protected void ShowState()
    {
        if (img != null) img.Sprite = isMute ? turnOffSprite : turnOnSprite;
        if (_face != null) _face.Color = isMute ? OffColor : OnColor;
        if (_state != null) _state.Term = isMute ? TermOff : TermOn;
    }
}
