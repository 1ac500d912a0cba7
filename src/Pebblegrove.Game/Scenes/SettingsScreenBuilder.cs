using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layouts of "Settings Panel" and "Language Panel" under "UI Root/Panels".
///   "Settings Panel": "Bg", the title, and in "Content" one row each for music ("BGM Btn"), sound effects
///                     ("Sound FX Btn"), full screen ("Full Screen Btn"), smooth edges ("Smooth Edges Btn" with
///                     its "Value"), the language ("Language Btn" with its
///                     "Value"), the leaderboard name ("Name Field" with "Face", "Value", "Caret"); then
///                     "Privacy Btn" and "Sign Out Btn", the "About Row" of outbound links and "Version".
///   "Language Panel": "Bg", the title and "Scroll View" whose "Content" holds one toggle per language, each
///                     named after the language, with "Bg" and "Label".
/// </summary>
public static class SettingsScreenBuilder
{
    public const float RowHeight = 132f;
    // seven rows and the About block fit a phone card above the version
    public const float RowGap = 6f;
    public const float LanguageItemHeight = 140f;
    public const float LanguageItemGap = 22f;

    private static readonly Color RowColor = new(0.95f, 0.96f, 0.98f, 1f);

    // ---------------------------------------------------------------- settings

    public static void BuildSettings(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUISettingsPanel>("Settings Panel");
        var panel = node.GetComponent<RkUISettingsPanel>()!;
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;
        float rowWidth = w - 72f;

        AddText(node, RkNodeNames.Title, "Settings/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 90f), new Vector2(w - 80f, 110f));

        var content = AddRect(node, RkNodeNames.Content, Top, new Vector2(0f, top - 170f), new Vector2(rowWidth, 1400f), Top);
        float y = 0f;
        float Next()
        {
            float rowY = y - RowHeight * 0.5f;
            y -= RowHeight + RowGap;
            return rowY;
        }

        var music = AddRow(content, "Music Row", Next(), rowWidth, "music_on", "Settings/Music", SwitchWidth);
        panel.bgmBtn = AddSwitch<RkUISettingSystemBGMBtn>(music, "BGM Btn", "music_on", "music_off");
        var sound = AddRow(content, "Sound Row", Next(), rowWidth, "sound_on", "Settings/Sound", SwitchWidth);
        panel.sfxBtn = AddSwitch<RkUISettingSystemSoundFXBtn>(sound, "Sound FX Btn", "sound_on", "sound_off");
        var full = AddRow(content, "Full Screen Row", Next(), rowWidth, "fullscreen", "Settings/Full Screen", SwitchWidth);
        panel.fullScreenBtn = AddSwitch<RkUISettingFullScreenBtn>(full, "Full Screen Btn", "fullscreen", "fullscreen");
        var smooth = AddRow(content, "Smooth Edges Row", Next(), rowWidth, "fullscreen", "Settings/Smooth Edges", SwitchWidth);
        panel.smoothEdgesBtn = AddSmoothEdgesButton(smooth);

        var language = AddRow(content, "Language Row", Next(), rowWidth, "language", "Settings/Language", LanguageBtnWidth);
        AddLanguageButton(language);
        float fieldWidth = Math.Min(460f, rowWidth * 0.56f);
        var name = AddRow(content, "Name Row", Next(), rowWidth, "person", "Settings/Name", fieldWidth);
        AddNameHint(name, rowWidth, fieldWidth);
        panel.displayNameField = AddNameField(name, fieldWidth);

        // data protection, and the sign-out button that the game services may need
        float buttonsY = Next();
        float half = (rowWidth - 24f) * 0.5f;
        var privacy = AddFacedButton(content, "Privacy Btn", Top, new Vector2(-(half + 24f) * 0.5f, buttonsY), new Vector2(half, RowHeight),
            RkUIStyle.Blue, "Settings/Privacy", Color.White, null, 46f, 44f);
        privacy.AddComponent<RkUISettingDataProtectionBtn>();
        var signOut = AddFacedButton(content, "Sign Out Btn", Top, new Vector2((half + 24f) * 0.5f, buttonsY), new Vector2(half, RowHeight),
            RkUIStyle.Grey, "Settings/Sign Out", Color.White, null, 46f, 44f);
        signOut.AddComponent<RkUIGameServiceSignOutBtn>();
        panel.gameServiceSignOutBtnObj = signOut;
        panel.privacyBtnRect = RectTransform.Of(privacy);

        BuildAboutRow(content, y - 10f, rowWidth);

        var version = AddText(node, "Version", null, 34f, RkUIStyle.InkSoft, Bottom, new Vector2(0f, 110f), new Vector2(w - 100f, 50f));
        version.Value = RkUISettingVersionText.TermVersion;
        panel.versionText = version.Node.AddComponent<RkUISettingVersionText>();
    }

    /// <summary>A light plate with an icon and a label at the left; its control goes at the right.</summary>
    private static Node AddRow(Node parent, string name, float y, float width, string icon, string term, float controlWidth)
    {
        var row = AddRect(parent, name, Top, new Vector2(0f, y), new Vector2(width, RowHeight));
        var plate = row.AddComponent<Image>();
        plate.Color = RowColor;
        plate.CornerRadius = 36f;
        plate.RaycastTarget = false;
        AddImage(row, RkNodeNames.Icon, IconPath + icon, RkUIStyle.InkSoft, Left, new Vector2(28f + 32f, 0f), new Vector2(64f, 64f));
        AddText(row, RkNodeNames.Label, term, 46f, RkUIStyle.Ink, Left, new Vector2(LabelX, 0f), new Vector2(width - LabelX - ControlMargin - controlWidth - 16f, 80f),
            TextAnchor.MiddleLeft, Left);
        return row;
    }

    /// <summary>Where the row's label is: the hint for a letter the font can't draw, shown in its place for a moment.</summary>
    private static void AddNameHint(Node row, float width, float fieldWidth)
    {
        var hint = AddText(row, RkNodeNames.NameHint, RkUISettingDisplayNameField.TermUnsupported, 32f, RkUIStyle.Red, Left, new Vector2(LabelX, 0f),
            new Vector2(width - LabelX - ControlMargin - fieldWidth - 16f, 112f), TextAnchor.MiddleLeft, Left);
        hint.Wrap = true;
        hint.MinFontSize = 22f;
        hint.LineSpacing = 1.05f;
        hint.Node.SetActive(false);
    }

    // where a row's label (or the name's hint) starts, right of its icon
    private const float LabelX = 112f;
    private const float ControlMargin = 24f;
    private const float SwitchWidth = 250f;
    private const float LanguageBtnWidth = 330f;

    /// <summary>
    /// Builds the switch in its "on" look and returns the component for the panel to keep. The
    /// constraint on T gives access to the image and sprite fields that all switch kinds share.
    /// </summary>
    private static T AddSwitch<T>(Node row, string name, string onIcon, string offIcon) where T : RkUISettingSystemSwitchBtn, new()
    {
        var size = new Vector2(SwitchWidth, 100f);
        // The offset is to the centre, so half the width is added to the margin: -24 - 125 = -149
        // keeps the right edge 24 units inside the row.
        var node = AddRect(row, name, Right, new Vector2(-ControlMargin - size.X * 0.5f, 0f), size);
        node.AddComponent<Button>();
        // the switch's own image is its face: green when on, grey when off
        var face = node.AddComponent<Image>();
        face.Color = RkUISettingSystemSwitchBtn.OnColor;
        face.CornerRadius = size.Y * 0.5f;
        var icon = AddImage(node, RkNodeNames.Icon, IconPath + onIcon, Color.White, Left, new Vector2(56f, 0f), new Vector2(64f, 64f));
        AddText(node, RkNodeNames.SwitchState, RkUISettingSystemSwitchBtn.TermOn, 40f, Color.White, Left, new Vector2(96f, 0f), new Vector2(size.X - 108f, 70f),
            TextAnchor.MiddleCenter, Left);
        var btn = node.AddComponent<T>();
        btn.img = icon;
        btn.turnOnSprite = ResourceLoader.Load<Sprite>(IconPath + onIcon);
        btn.turnOffSprite = ResourceLoader.Load<Sprite>(IconPath + offIcon);
        return btn;
    }

    /// <summary>A pill that names the choice (auto, on, off) and turns to the next one at a tap.</summary>
    private static RkUISettingSmoothEdgesBtn AddSmoothEdgesButton(Node row)
    {
        var size = new Vector2(SwitchWidth, 100f);
        var node = AddRect(row, "Smooth Edges Btn", Right, new Vector2(-ControlMargin - size.X * 0.5f, 0f), size);
        node.AddComponent<Button>();
        var img = node.AddComponent<Image>();
        img.Color = RkUIStyle.Orange;
        img.CornerRadius = size.Y * 0.5f;
        AddText(node, RkNodeNames.Value, RkUISettingSmoothEdgesBtn.TermAuto, 40f, Color.White, Center, Vector2.Zero, new Vector2(size.X - 40f, 70f));
        return node.AddComponent<RkUISettingSmoothEdgesBtn>();
    }

    private static void AddLanguageButton(Node row)
    {
        var size = new Vector2(LanguageBtnWidth, 100f);
        var node = AddRect(row, "Language Btn", Right, new Vector2(-ControlMargin - size.X * 0.5f, 0f), size);
        node.AddComponent<Button>();
        var img = node.AddComponent<Image>();
        img.Color = RkUIStyle.Orange;
        img.CornerRadius = size.Y * 0.5f;
        // Shifted left and narrowed to clear the arrow: at a width of 330 the text box ends 102
        // right of centre and the arrow begins at 105.
        var value = AddText(node, RkNodeNames.Value, null, 40f, Color.White, Center, new Vector2(-18f, 0f), new Vector2(size.X - 90f, 70f));
        value.Value = Loc.DisplayName(Loc.CurrentLanguage);
        var arrow = AddImage(node, RkNodeNames.Arrow, IconPath + "back", Color.White, Right, new Vector2(-40f, 0f), new Vector2(40f, 40f));
        // A negative x scale mirrors the "back" icon so that it points the other way.
        arrow.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        node.AddComponent<RkUISettingLanguageBtn>();
    }

    private static RkUISettingDisplayNameField AddNameField(Node row, float width)
    {
        var size = new Vector2(width, 100f);
        var node = AddRect(row, "Name Field", Right, new Vector2(-ControlMargin - size.X * 0.5f, 0f), size);
        node.AddComponent<Button>().PressedScale = 1f;
        var face = node.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadius = 30f;
        AddRounded(node, RkNodeNames.Face, Center, Vector2.Zero, size - new Vector2(8f, 8f), RkUISettingDisplayNameField.IdleColor, 26f);
        var value = AddText(node, RkNodeNames.Value, null, 40f, RkUIStyle.Ink, Left, new Vector2(26f, 0f), new Vector2(size.X - 60f, 70f),
            TextAnchor.MiddleLeft, Left);
        // a long name is drawn smaller on its one line; only twenty of the widest letters need the smallest size
        value.MinFontSize = 15f;
        value.Value = RkUISettingDisplayNameField.DefaultName;
        var caret = AddRect(node, RkNodeNames.Caret, Left, new Vector2(30f, 0f), new Vector2(5f, 52f));
        var caretImg = caret.AddComponent<Image>();
        caretImg.Color = RkUIStyle.Blue;
        caretImg.RaycastTarget = false;
        return node.AddComponent<RkUISettingDisplayNameField>();
    }

    /// <summary>The About block: a caption over the row of the four outbound link buttons.</summary>
    private static void BuildAboutRow(Node content, float y, float width)
    {
        // Here y is the block's top edge, so half of the 220 height is subtracted to get the
        // centre.
        var about = AddRect(content, "About", Top, new Vector2(0f, y - 110f), new Vector2(width, 220f));
        AddText(about, RkNodeNames.Label, "Settings/About", 40f, RkUIStyle.InkSoft, Top, new Vector2(0f, -30f), new Vector2(width - 40f, 56f));
        AboutRowBuilder.Build(about, Center, new Vector2(0f, -36f), Math.Min(width, 640f));
    }

    // ---------------------------------------------------------------- language

    public static void BuildLanguage(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUILanguagePanel>("Language Panel");
        var panel = node.GetComponent<RkUILanguagePanel>()!;
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;

        AddText(node, RkNodeNames.Title, "Language/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 90f), new Vector2(w - 80f, 110f));

        // the list fills the card below the title
        var view = new Node("Scroll View", node);
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.AnchorMin = Vector2.Zero;
        viewRect.AnchorMax = Vector2.One;
        float side = Math.Max(28f, (b.Width - w) * 0.5f) + 36f;
        viewRect.OffsetMin = new Vector2(side, 60f + 40f);
        viewRect.OffsetMax = new Vector2(-side, top - 170f);
        var viewImg = view.AddComponent<Image>();
        viewImg.Color = new Color(1f, 1f, 1f, 0f); // a target for drags that start between items
        var scroll = view.AddComponent<ScrollView>();
        panel.scrollView = view.AddComponent<RkUILanguageScrollView>();

        var languages = Loc.Languages;
        float itemWidth = w - 72f;
        float height = languages.Count * (LanguageItemHeight + LanguageItemGap);
        var list = AddRect(view, RkNodeNames.Content, Top, Vector2.Zero, new Vector2(itemWidth, height), Top);
        scroll.Content = RectTransform.Of(list);
        var group = list.AddComponent<ToggleGroup>();

        for (int i = 0; i < languages.Count; i++)
        {
            string language = languages[i];
            float y = -LanguageItemGap * 0.5f - i * (LanguageItemHeight + LanguageItemGap) - LanguageItemHeight * 0.5f;
            var item = AddRect(list, language, Top, new Vector2(0f, y), new Vector2(itemWidth, LanguageItemHeight));
            var bg = AddRect(item, RkNodeNames.Bg, Center, Vector2.Zero, new Vector2(itemWidth, LanguageItemHeight));
            var bgImg = bg.AddComponent<Image>();
            bgImg.Color = RkUILanguageScrollItemBtn.offColor;
            bgImg.CornerRadius = 44f;
            var label = AddText(item, RkNodeNames.Label, null, 52f, RkUIStyle.Ink, Center, Vector2.Zero, new Vector2(itemWidth - 80f, 90f));
            label.Value = Loc.DisplayName(language);
            var toggle = item.AddComponent<Toggle>();
            toggle.Group = group;
            item.AddComponent<RkUILanguageScrollItemBtn>();
        }
    }
}
