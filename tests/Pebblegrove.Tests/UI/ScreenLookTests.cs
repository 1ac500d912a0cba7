/*
 * Checks the look of the play screen's pieces from node rectangles, colours and the draw list,
 * without comparing pictures. Tests that need the game boot their own harness, bring it to the
 * wanted state with HomeToPlay, Die or Back, and then read the panels through static instances
 * that the boot has filled. SeenThrough serves the two tests about what shows behind the bars.
 * Rectangles are in screen pixels with y pointing up, so a smaller y is lower on the screen.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.UI;

/// <summary>How the play screen's pieces look over the board: the bars, the item cooldown, the wave banner and the lessons.</summary>
public sealed class ScreenLookTests
{
    /// <summary>How much of what lies behind a point shows through the images of a subtree there (0: nothing).</summary>
    private static float SeenThrough(Node root, Vector2 screen)
    {
        // Each image lets through 1 minus its alpha of what is behind it, and the product does not
        // depend on drawing order: alphas of 0.5 and 0.8 leave 0.5 * 0.2 = 0.1. Only the image's
        // colour counts, not the pixels of its sprite.
        float through = 1f;
        foreach (var img in root.GetComponentsInChildren<Image>())
        {
            // Hidden or disabled images draw nothing, so they must not count as cover.
            if (!img.Node.ActiveInHierarchy || !img.Enabled) continue;
            var rect = RectTransform.Of(img.Node);
            if (rect == null || !rect.ContainsScreenPoint(screen)) continue;
            through *= 1f - img.Color.A;
        }
        return through;
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_bars_hide_the_board_behind_them_so_a_monster_dropping_in_stays_under_them(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        HomeToPlay(h);
        var navi = RkUINaviContainer.instance!.Node;
        var top = h.FindNode(UiSceneBuilder.RootName + "/Panels/" + PlayScreenBuilder.PanelName + "/" + PlayScreenBuilder.TopBarName);
        foreach (var bar in new[] { navi, top })
        {
            var r = RectTransform.Of(bar)!.ScreenRect;
            foreach (var x in new[] { 0.1f, 0.5f, 0.9f })
            {
                // between the buttons, where only the bar's own background lies
                var p = new Vector2(r.X + r.Width * x, r.Y + r.Height * 0.92f);
                // The limit asks for a practically opaque bar: a single image of alpha 0.99 leaves
                // 0.01 and fails.
                Assert.True(SeenThrough(bar, p) < 0.001f, $"{device}: {bar.Name} lets {SeenThrough(bar, p):P0} of the board through at {p}");
            }
        }
    }

    /// <summary>
    /// Runs at home and in play, on the tall device only, because there the bar is moved down and
    /// leaves a strip of sky above it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Above_the_bar_on_a_tall_screen_the_sky_shows_through_the_bars_own_fill(bool inPlay)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = "tall" });
        if (inPlay) HomeToPlay(h);
        var navi = RkUINaviContainer.instance!;
        var ui = h.FindNode(UiSceneBuilder.RootName);
        float barTop = RectTransform.Of(navi.Node)!.ScreenRect.YMax;
        float screenTop = h.Runtime.Screen.Height;
        // Makes sure there is a strip to sample; without a gap the points below would crowd at the
        // screen's edge and prove little.
        Assert.True(screenTop - barTop > 50f, $"the bar is not moved down on a tall screen ({barTop} of {screenTop})");
        foreach (var x in new[] { 0.02f, 0.5f, 0.98f })
            foreach (var y in new[] { barTop + 2f, (barTop + screenTop) * 0.5f, screenTop - 2f })
            {
                var p = new Vector2(h.Runtime.Screen.Width * x, y);
                // the bar's colour reaches the edge, and no opaque band of its own lies over the sky there
                Assert.True(RectTransform.Of(navi.bgFillImg!.Node)!.ContainsScreenPoint(p), $"the bar's fill leaves {p} above it uncovered");
                // Measured from the UI root rather than the bar, so an image of any panel lying
                // over the strip counts too.
                float through = SeenThrough(ui, p);
                // One fill of alpha 0.7 leaves 0.3 and passes, while a second one like it over the
                // same point leaves 0.09 and fails.
                Assert.True(through > 0.2f, $"only {through:P0} of the sky shows at {p} above the bar{(inPlay ? " in play" : "")}");
            }
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_results_title_ribbon_sits_below_the_bar(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        HomeToPlay(h);
        Die(h);
        h.Advance(0.5f);
        var bar = RectTransform.Of(RkUINaviContainer.instance!.Node)!.ScreenRect;
        var ribbon = RectTransform.Of(h.FindNode(UiSceneBuilder.RootName + "/Panels/Result Panel/Content/Title Ribbon"))!.ScreenRect;
        // The ribbon's top edge may touch the bar's lower edge but not pass it.
        Assert.True(ribbon.YMax <= bar.Y, $"{device}: the ribbon reaches {ribbon.YMax}, the bar begins at {bar.Y}");
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_bars_best_score_keeps_clear_of_the_coins(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        var coins = RkUINaviCoinContainer.instance!;
        // Sets the display only, not the player's data. The step after it lets the layout follow
        // the wider number before the icon's place is read.
        coins.SetCoinCount(15000);
        h.Step();
        var icon = RectTransform.Of(coins.currCoinIconRectTrans!.Node)!.ScreenRect;
        var best = RkUINaviContainer.instance!.bestScoreContainer!.Node;
        var crown = RectTransform.Of(best.Find(RkNodeNames.Icon)!)!.ScreenRect;
        Assert.False(crown.Overlaps(icon), $"{device}: the crown {crown} meets the coin {icon}");
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tablet")]
    public void The_pause_dims_the_bar_too(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        HomeToPlay(h);
        h.Back();
        h.Advance(0.5f);
        Assert.True(RkUIPlayPauseContainer.instance!.IsShown);
        var navi = RkUINaviContainer.instance!;
        var list = new UiDrawList();
        list.Build(h.Runtime);
        // The draw list runs from back to front, so a higher index lies on top; -1 means not
        // found.
        int dim = -1, lastOfBar = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i].Graphic.Node;
            // The dim is kept out of the search for the bar's last piece. If it hangs below the
            // bar's node it would otherwise count as that piece, and the strict comparison below
            // could not hold.
            if (node == navi.pauseDimObj) dim = i;
            else
                for (var n = node; n != null; n = n.Parent)
                    if (n == navi.Node) lastOfBar = i;
        }
        Assert.True(dim >= 0, $"{device}: the bar has no dim while the run is paused");
        Assert.True(dim > lastOfBar, $"{device}: the bar's dim is drawn before its last piece ({dim} < {lastOfBar})");
        // The same colour as the pause's own dim, so the bar does not stand out from the rest. The
        // index is valid here because dim >= 0 was asserted first.
        Assert.Equal(RkUIPlayPauseContainer.DimColor, list[dim].Color);
        // and it goes with the pause
        h.Back();
        h.Step(2);
        Assert.False(navi.pauseDimObj!.ActiveSelf);
    }

    [Fact]
    public void A_radial_fill_keeps_a_rounded_tiles_corners()
    {
        // The half side is 74 and the radius 40, so each corner's arc is centred 34 from the
        // tile's centre on both axes. Angles run from the right, counter-clockwise, in degrees.
        var tile = new UiRect(0f, 0f, 148f, 148f);
        var c = tile.Center;
        // straight up and to the side it meets the edges themselves
        Assert.Equal(new Vector2(74f, 148f), Image.RoundedRectEdge(tile, 40f, 90f));
        Assert.Equal(new Vector2(148f, 74f), Image.RoundedRectEdge(tile, 40f, 0f));
        // A ray meets an arc only between about 25 and 65 degrees of each quadrant, since atan(34
        // / 74) is about 24.7; 30 and 60 test near its ends.
        foreach (var deg in new[] { 45f, 135f, 225f, 315f, 30f, 60f })
        {
            var p = Image.RoundedRectEdge(tile, 40f, deg);
            // on the corner's arc, not in the square corner
            var arc = new Vector2(MathF.CopySign(34f, p.X - c.X), MathF.CopySign(34f, p.Y - c.Y)) + c;
            Assert.InRange(Vector2.Distance(p, arc), 39.9f, 40.1f);
            var d = Vector2.Normalize(p - c);
            // Compares the distances from the centre along the same ray. At 45 degrees the square
            // corner is at 104.7 and the arc at 88.1, a difference of -16.6; at 30 degrees it is
            // only about -1. The upper bound of -0.5 demands that the rounding really cuts
            // something off.
            Assert.InRange(Vector2.Dot(p - c, d) - Vector2.Dot(Image.RoundedRectEdge(tile, 0f, deg) - c, d), -60f, -0.5f);
        }
        // no rounding: the plain rectangle
        Assert.Equal(new Vector2(148f, 148f), Image.RoundedRectEdge(tile, 0f, 45f));
    }

    [Fact]
    public void The_item_cooldown_cover_is_rounded_as_its_tile()
    {
        using var h = GameHarness.Boot();
        foreach (var btn in h.FindAll<RkUIPlayItemBtn>())
        {
            var tile = btn.bgImg!;
            var cover = btn.progressActiveItem!;
            Assert.Equal(FillMethod.Radial360, cover.FillMethod);
            // Rules out two square corners, which would pass the equality below as well.
            Assert.True(tile.CornerRadius > 0f);
            Assert.Equal(tile.CornerRadius, cover.CornerRadius);
            // An equal radius gives the same outline only over an equal rectangle.
            Assert.Equal(RectTransform.Of(tile.Node)!.ScreenRect, RectTransform.Of(cover.Node)!.ScreenRect);
        }
    }

    [Fact]
    public void The_wave_banners_shadow_is_one_solid_depth_under_the_letters()
    {
        using var h = GameHarness.Boot();
        var text = RkUIPlayPanel.instance!.waveInfo!.waveText!;
        Assert.True(text.Shadow);
        Assert.Equal(1f, text.ShadowColor.A); // no see-through second copy
        // copies close enough to merge into one block at the banner's longest offset
        float longest = MathF.Max(RkUIPlayWaveInfo.vec2WaveTextShadowStartDist.Length(), RkUIPlayWaveInfo.vec2WaveTextShadowCenterDist.Length());
        // The shadow's offset is spread over ShadowSteps copies, so this is the gap between
        // neighbours: 24 units over 8 copies gives exactly 3, the largest allowed. The longer of
        // the two offsets is the harder case.
        Assert.True(longest / text.ShadowSteps <= 3f, $"{text.ShadowSteps} copies over {longest} units");
    }

    /// <summary>
    /// The lessons are not opened here; the rectangles are read from the nodes as the boot left
    /// them.
    /// </summary>
    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_lessons_hand_never_covers_a_caption_and_the_signs_are_the_boards(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        var tuto = RkUIPlayTutoContainer.instance!;
        var changeDir = tuto.changeDirContainer!;
        var captions = new[] { changeDir.Node, tuto.sameShapeContainer!.Node }
            .Select(n => RectTransform.Of(n.Find(RkNodeNames.TutoCaption)!)!.ScreenRect).ToArray();

        // nor does a lesson's number badge sit on its caption
        foreach (var (lesson, caption) in new[] { changeDir.Node, tuto.sameShapeContainer.Node }.Zip(captions))
            Assert.False(RectTransform.Of(lesson.Find("Number")!)!.ScreenRect.Overlaps(caption), $"{device}: {lesson.Name}'s number covers its caption");

        var corners = new[] { changeDir.ltObj!, changeDir.lbObj!, changeDir.rbObj!, changeDir.rtObj! };
        foreach (var corner in corners)
        {
            var hand = corner.handImg!.Transform;
            // where the hand comes down, and where it is at twice that size as it lifts away (still half seen)
            foreach (var scale in new[] { corner.vec3HandShowScale, corner.vec3HandShowScale * 1.5f })
            {
                // No step runs between setting the scale and reading the rectangle, so no
                // animation can write over it. The factor 1.5 is midway between the size at the
                // touch and twice that size.
                hand.LocalScale = scale;
                var handRect = RectTransform.Of(hand.Node)!.ScreenRect;
                foreach (var caption in captions)
                    Assert.False(handRect.Overlaps(caption), $"{device}: {corner.Node.Name}'s hand at {scale.X:0.0} {handRect} covers {caption}");
            }
            // Puts the hand back, so each corner is measured with the others at their usual size.
            hand.LocalScale = corner.vec3HandShowScale;
        }

        // the board's own sign plate, as its junctions wear it
        var boardSign = h.FindAll<RkTDPlatformSign>().First(s => s.renderer != null).renderer!.Material!.MainTexture!;
        // Compared by file because one texture comes from a material on the board and the other
        // from a sprite of the interface. The corners must share the very same sprite, and the
        // plate with a direction must be another picture.
        Assert.Equal(boardSign.FilePath, changeDir.arrowEmptySprite!.Texture.FilePath);
        foreach (var corner in corners) Assert.Same(changeDir.arrowEmptySprite, corner.arrowImg!.Sprite);
        Assert.NotEqual(boardSign.FilePath, changeDir.arrowDirSprite!.Texture.FilePath);
    }
}
