using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The music switch: the click first, then the music stops or plays on from where it was.</summary>
public sealed class RkUISettingSystemBGMBtn : RkUISettingSystemSwitchBtn
{
    protected override bool ReadMute() => RkDataManager.instance?.GetBGMMute() ?? false;

    public override void OnClick()
    {
        RkUIClick.Normal();
        isMute = !isMute;
        RkDataManager.instance?.SetBGMMute(isMute);
        RkBGMManager.instance?.SetMute(isMute);
        ShowState();
    }
}
