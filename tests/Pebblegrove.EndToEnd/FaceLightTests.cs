/*
 * Checks that three ways of lighting a face agree with FaceLight.Of: the lit shader, the world
 * batch and colours baked into a mesh. For each normal the test builds a white square with Probe,
 * draws it by each way into one small render texture through Draw, and compares the grey level
 * read back with the expected one. The window is made first, since the shader, batch, texture and
 * meshes need its graphics context, and it is disposed last.
 */
using Pebblegrove.Rendering;
using Pebblegrove.Game.PlayBoard;
using Raylib_cs;
using FaceLight = Pebblegrove.Engine.Rendering.FaceLight;
using EngineColor = Pebblegrove.Engine.Core.Color;
using EngineMesh = Pebblegrove.Engine.Rendering.Mesh;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The face light is one light: for faces turned every way, the lit shader on a real GPU, the batched world
/// draw (light worked out on the CPU) and a mesh with the light baked into its colours all give the level
/// <see cref="FaceLight"/> gives.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FaceLightTests(XvfbDisplay display, ITestOutputHelper output)
{
    private const int Size = 32;

    /// <summary>
    /// The slanted normals aren't unit length; the loop normalizes each before use.
    /// </summary>
    private static readonly Vector3[] Normals =
    [
        Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
        new(1f, 1f, 0f), new(0f, 1f, -1f), new(1f, -1f, 1f), new(-0.3f, 0.9f, 0.2f), new(0.5f, -0.2f, -0.8f),
    ];

    [Fact]
    public void The_shader_the_batched_draw_and_the_baked_colours_light_every_face_as_the_face_light_says()
    {
        using var window = new HiddenWindow(display, Size, Size, "face light");
        using var shader = new LitShader();
        Assert.True(shader.IsValid, "the lit shader did not compile");
        using var batch = new WorldBatch();
        var target = Raylib.LoadRenderTexture(Size, Size);
        var meshes = new List<GpuMesh>();
        try
        {
            foreach (var normal in Normals)
            {
                var n = Vector3.Normalize(normal);
                // Scales the light to a byte level: a light of 0.6 gives 153, and the checks below
                // then take 152 to 154, which leaves room for rounding on the way through 8-bit
                // colours.
                int expected = (int)MathF.Round(255f * FaceLight.Of(n));

                var lit = Probe(n, null);
                var gpu = GpuMesh.For(lit);
                meshes.Add(gpu);
                int onGpu = Draw(target, () => DrawMesh(shader, gpu, light: true));

                batch.Begin();
                batch.Add(lit, Matrix4x4.Identity, shader.DefaultTextureId, Color.White, lit: true, transparent: false);
                batch.Upload();
                int batched = Draw(target, () => batch.Draw(batch[0], shader));

                // The square keeps a plain upward normal and is drawn with the light off, so the
                // tested normal reaches the picture only through the vertex colour.
                var baked = GpuMesh.For(Probe(Vector3.UnitY, RkTDWorldMeshes.Lit(EngineColor.White, n)));
                meshes.Add(baked);
                int bakedIn = Draw(target, () => DrawMesh(shader, baked, light: false));

                output.WriteLine($"{n}: expected {expected}, shader {onGpu}, batched {batched}, baked {bakedIn}");
                Assert.InRange(onGpu, expected - 1, expected + 1);
                Assert.InRange(batched, expected - 1, expected + 1);
                Assert.InRange(bakedIn, expected - 1, expected + 1);
            }
        }
        finally
        {
            // Runs on a failed assertion too, while the window is still open.
            foreach (var m in meshes) m.Dispose();
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>A white square filling the view from above, every vertex with the given normal (and colour, when baked).</summary>
    private static EngineMesh Probe(Vector3 normal, EngineColor? baked)
    {
        var b = new RkTDMeshBuilder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 4f, 4f, Vector2.Zero, Vector2.One, baked ?? EngineColor.White);
        var mesh = b.ToMesh("Face Light Probe");
        // Only the normals change: the square still faces the camera, so even a normal pointing
        // down or sideways can be measured from above.
        mesh.Normals = [.. mesh.Normals.Select(_ => normal)];
        if (baked == null) mesh.Colors = null;
        return mesh;
    }

    private static void DrawMesh(LitShader shader, GpuMesh mesh, bool light)
    {
        shader.ResetCache();
        shader.SetLight(light ? 1f : 0f);
        unsafe
        {
            // The albedo colour is white, so it doesn't scale the level that is read back.
            var map = &shader.Material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = Color.White;
            map->Texture = new Texture2D { Id = shader.DefaultTextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.DrawMesh(mesh.Mesh, shader.Material, Matrix4x4.Identity);
    }

    /// <summary>Draws from straight above on black and reads the red level at the centre.</summary>
    private static int Draw(RenderTexture2D target, Action draw)
    {
        // The view looks down the Y axis, so its up vector has to be another axis, here -Z. It is
        // 2 units high and the square 4 wide, so the edges stay out of the picture.
        var camera = new Camera3D(new Vector3(0f, 10f, 0f), Vector3.Zero, new Vector3(0f, 0f, -1f), 2f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginMode3D(camera);
        draw();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var c = Raylib.GetImageColor(image, Size / 2, Size / 2);
            // With all three channels equal, red alone can stand for the level.
            Assert.True(c.R == c.G && c.G == c.B, $"the probe is not grey: {c.R},{c.G},{c.B}");
            return c.R;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
