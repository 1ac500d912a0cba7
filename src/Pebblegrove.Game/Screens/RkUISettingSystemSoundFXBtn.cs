using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The sound-effect switch: muting cuts the effects still sounding; the click is heard only when switching on.</summary>
public sealed class RkUISettingSystemSoundFXBtn : RkUISettingSystemSwitchBtn
{
    protected override bool ReadMute() => RkDataManager.instance?.GetSoundFXMute() ?? false;

    public override void OnClick()
    {
        isMute = !isMute;
        RkDataManager.instance?.SetSoundFXMute(isMute);
        RkSoundFXManager.instance?.SetMute(isMute);
        ShowState();
        if (!isMute) RkUIClick.Normal();
    }
}
