using HeadlessGame = Pebblegrove.Bench.HeadlessGame;
using RunDriver = Pebblegrove.Bench.RunDriver;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Rendering.Camera;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The world drawn in a few batched draws looks as it did drawn one mesh at a time: Home, and a run in Play
/// with a full board of ghostly (translucent, sorted far first) monsters over the lit board, pixel by pixel
/// on a real GPU context; also with the bigger meshes keeping draws of their own between the batched ones.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WorldBatchTests(XvfbDisplay display, ITestOutputHelper output)
{
    private const int Width = 450;
    private const int Height = 800;
    /// <summary>Levels a channel may differ by: the light baked into 8-bit vertex colours rounds once more.</summary>
    private const int Tolerance = 3;

    [Fact]
    public void Home_and_a_full_board_in_play_look_the_same_batched_as_drawn_one_mesh_at_a_time()
    {
        using var game = HeadlessGame.Boot();
        using var window = new HiddenWindow(display, 64, 64, "world batch");
        // what another window of this process left holds names of a context that is gone
        GpuTexture.ReleaseIdle(double.MaxValue, 0);
        using var batched = new SceneRenderer(batched: true);
        using var single = new SceneRenderer(batched: false);
        // everything bigger than a monster's cube drawn on its own, between the batched draws
        using var mixed = new SceneRenderer(batched: true, maxBatchedVertices: 64);
        var target = Raylib.LoadRenderTexture(Width, Height);
        var shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots", "world-batch")).FullName;
        try
        {
            ForgetMeshes(game.Runtime, dispose: false);
            Compare(game, batched, single, target, shots, "home");

            game.StartRun();
            for (int i = 0; i < 90; i++)
            {
                game.Frame();
                game.KeepBoardFull();
            }
            Assert.True(RunDriver.MonstersOnBoard >= 8, $"only {RunDriver.MonstersOnBoard} monsters on the board");
            Assert.True(CountTransparent(game.Runtime) >= 8, "the ghostly monsters are not translucent");
            Compare(game, batched, single, target, shots, "play");
            Compare(game, mixed, single, target, shots, "play-mixed");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            // later windows of this process must not meet this one's meshes and pictures
            ForgetMeshes(game.Runtime, dispose: true);
            GpuTexture.ReleaseIdle(double.MaxValue, 0);
        }
    }

    private void Compare(HeadlessGame game, SceneRenderer batched, SceneRenderer single, RenderTexture2D target, string shots, string name)
    {
        var a = Draw(game.Runtime, batched, target, Path.Combine(shots, name + "-batched.png"));
        var b = Draw(game.Runtime, single, target, Path.Combine(shots, name + "-single.png"));
        int differing = 0, worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Abs(a[i].B - b[i].B));
            worst = Math.Max(worst, d);
            if (d > Tolerance) differing++;
        }
        int distinct = a.Select(c => (c.R, c.G, c.B)).Distinct().Count();
        output.WriteLine($"{name}: {differing} of {a.Length} pixels differ by more than {Tolerance} levels (worst {worst}); {distinct} colours");
        Assert.True(distinct > 200, $"{name}: the picture has only {distinct} colours; the world was not drawn");
        // an edge pixel or two may fall the other way: the vertices reach the screen through other float steps
        Assert.True(differing <= a.Length / 2000, $"{name}: {differing} pixels differ by more than {Tolerance} levels (worst {worst})");
    }

    private static Raylib_cs.Color[] Draw(Runtime runtime, SceneRenderer scene, RenderTexture2D target, string path)
    {
        Raylib.BeginTextureMode(target);
        if (scene.Draw(runtime, EngineCamera.Main, Width, Height, clear: true)) SceneRenderer.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ExportImage(image, path);
            var pixels = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int CountTransparent(Runtime runtime)
    {
        int n = 0;
        SceneWalker.Walk(runtime, node =>
        {
            foreach (var b in node.Behaviours)
                if (b is MeshRenderer { IsActiveAndEnabled: true, Material.Transparent: true }) n++;
        });
        return n;
    }

    /// <summary>Drops the uploaded copies of every mesh in the scenes (let go first while this window owns them).</summary>
    private static void ForgetMeshes(Runtime runtime, bool dispose)
    {
        SceneWalker.Walk(runtime, node =>
        {
            foreach (var b in node.Behaviours)
            {
                if (b is not MeshRenderer { Mesh: { } mesh }) continue;
                if (dispose) (mesh.HostHandle as GpuMesh)?.Dispose();
                mesh.HostHandle = null;
            }
        });
    }
}
