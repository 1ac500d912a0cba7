using Pebblegrove.Rendering;
using Pebblegrove.Game.PlayBoard;
using Raylib_cs;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The board's lit shader on a real GPU context: the direction arrow seen from above keeps its lit top at
/// any scale, also squashed to no height at all (the junction's warning pulse did that and drew it black).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LitShaderScaleTests(XvfbDisplay display)
{
    private const int Size = 96;

    [Fact]
    public void The_arrow_seen_from_above_is_lit_the_same_at_full_height_flat_and_half_size()
    {
        using var window = new HiddenWindow(display, Size, Size, "lit shader");
        using var shader = new LitShader();
        Assert.True(shader.IsValid, "the lit shader did not compile");
        var target = Raylib.LoadRenderTexture(Size, Size);
        var mesh = GpuMesh.For(RkTDWorldMeshes.DirArrow);

        var full = Draw(shader, mesh, target, new Vector3(1f, 1f, 1f));
        var flat = Draw(shader, mesh, target, new Vector3(1f, 0f, 1f));
        var small = Draw(shader, mesh, target, new Vector3(0.5f, 0f, 0.5f));
        Raylib.UnloadRenderTexture(target);

        Assert.True(full.Lit > 400, $"the arrow at full height shows {full.Lit} lit pixels");
        Assert.True(flat.Dark == 0 && small.Dark == 0, $"dark pixels: flat {flat.Dark}, half size {small.Dark}");
        Assert.InRange(flat.Lit, full.Lit * 0.8, full.Lit * 1.2);
        Assert.InRange(small.Lit, full.Lit * 0.15, full.Lit * 0.35);
    }

    /// <summary>Draws the arrow white on mid grey from straight above; counts the bright and the near-black pixels.</summary>
    private static (int Lit, int Dark) Draw(LitShader shader, GpuMesh mesh, RenderTexture2D target, Vector3 scale)
    {
        var camera = new Camera3D(new Vector3(0f, 10f, 0f), Vector3.Zero, new Vector3(0f, 0f, -1f), 2f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(128, 128, 128, 255));
        Raylib.BeginMode3D(camera);
        shader.ResetCache();
        shader.SetLight(1f);
        unsafe
        {
            var map = &shader.Material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = Color.White;
            map->Texture = new Texture2D { Id = shader.DefaultTextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.DrawMesh(mesh.Mesh, shader.Material, Mirror.ToRaylib(Matrix4x4.CreateScale(scale)));
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        int lit = 0, dark = 0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) lit++;
                else if (c.R < 60 && c.G < 60 && c.B < 60) dark++;
            }
        }
        Raylib.UnloadImage(image);
        return (lit, dark);
    }
}
