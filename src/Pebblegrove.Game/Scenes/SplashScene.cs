/*
 * Builds the splash scene's node tree in one pass, parents before children, since each node takes
 * its parent in its constructor. Opacity is split over two groups: one on the panel, for
 * everything, and one on the logo node, for picture and title together. Layout helpers and the
 * title colour come from UiSceneBuilder.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The "Splash" scene: one canvas above everything with the splash panel (full-screen image, opacity
/// group) and its "Logo" child (the logo picture and the game's name).
/// </summary>
public static class SplashScene
{
    public const string LogoSpritePath = UiSceneBuilder.EmblemPath;
    public const int CanvasSortOrder = 1000;

    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Splash Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.SortOrder = CanvasSortOrder;

        var panel = new Node("Splash Panel", root);
        panel.AddComponent<RectTransform>().Stretch();
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Color.Black;
        panel.AddComponent<CanvasGroup>();
        // The logo node is created after this, so a lookup made at the moment of attaching would
        // not find it.
        panel.AddComponent<RkUISplashPanel>();

        var logo = new Node(RkNodeNames.Logo, panel);
        logo.AddComponent<RectTransform>().Stretch();
        // Starts the picture and title invisible over the black panel; this method never raises
        // the value.
        logo.AddComponent<CanvasGroup>().Alpha = 0f;

        var picture = new Node("Logo Image", logo);
        picture.AddComponent<RectTransform>().Place(UiSceneBuilder.Center, new Vector2(0f, 170f), new Vector2(620f, 620f));
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.Sprite = ResourceLoader.Load<Sprite>(LogoSpritePath);
        pictureImage.PreserveAspect = true;
        pictureImage.RaycastTarget = false;

        var title = new Node(RkNodeNames.Title, logo);
        // Clears the picture: that spans 170 ± 310, so down to -140, while this box spans -260 ±
        // 90, so up to -170, leaving 30 units between.
        title.AddComponent<RectTransform>().Place(UiSceneBuilder.Center, new Vector2(0f, -260f), new Vector2(1000f, 180f));
        var titleText = title.AddComponent<Text>();
        // Set directly, with no LocalizedText, so the name does not follow the language.
        titleText.Value = RkConst.DisplayName;
        titleText.FontSize = 140f;
        titleText.Color = UiSceneBuilder.TitleColor;
        titleText.Alignment = TextAnchor.MiddleCenter;
        UiSceneBuilder.DropShadow(titleText, new Color(0f, 0f, 0f, 0.18f), 6f);
    }
}
