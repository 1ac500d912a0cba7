using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// One language of the list: a toggle whose object is named after the language. Turning it on makes that
/// language current at once; the chosen item is pink with a white label, the others a light blue with dark
/// ink (grey rows read as switched off).
/// </summary>
public sealed class RkUILanguageScrollItemBtn : Behaviour
{
    public static readonly Color onColor = new(252f / 255f, 19f / 255f, 104f / 255f, 1f);
    public static readonly Color offColor = Color.FromHex("#E3ECFA");

    public Image? img { get; private set; }
    public Text? labelText { get; private set; }
    public Toggle? toggle { get; private set; }

    private readonly Action<bool> _onValueChanged;
    private readonly Action _onLanguageChanged;

    public RkUILanguageScrollItemBtn()
    {
        _onValueChanged = OnToggle;
        _onLanguageChanged = Follow;
    }

    protected override void Awake()
    {
        img = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (img != null) img.Color = offColor;
        labelText = Node.Find(RkNodeNames.Label)?.GetComponent<Text>();
        toggle = GetComponent<Toggle>();
        bool isOn = Loc.CurrentLanguage == Name;
        toggle?.SetIsOnWithoutNotify(isOn);
        OnValueChanged(isOn);
        if (toggle != null) toggle.OnValueChanged += _onValueChanged;
        // the language may change elsewhere too (the remembered one at start-up)
        Loc.LanguageChanged += _onLanguageChanged;
    }

    // a tap that picks this language clicks; the others turning off stay quiet
    private void OnToggle(bool isOn)
    {
        if (isOn) RkUIClick.Normal();
        OnValueChanged(isOn);
    }

    public void OnValueChanged(bool isOn)
    {
        if (isOn)
        {
            Loc.SetLanguage(Name);
            if (img != null) img.Color = onColor;
            if (labelText != null) labelText.Color = Color.White;
        }
        else
        {
            if (img != null) img.Color = offColor;
            if (labelText != null) labelText.Color = UI.RkUIStyle.Ink;
        }
    }

    // the item of the new language turns on; the group turns the old one off
    private void Follow()
    {
        if (toggle == null || toggle.IsOn || Loc.CurrentLanguage != Name) return;
        toggle.SetIsOnWithoutNotify(true);
        OnValueChanged(true);
    }

    protected override void OnDestroy() => Loc.LanguageChanged -= _onLanguageChanged;
}
