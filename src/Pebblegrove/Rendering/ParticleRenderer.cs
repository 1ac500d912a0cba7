/*
 * Draws the particles of the given nodes as camera-facing quads sharing one dot texture, which the
 * constructor paints and Dispose frees. Draw turns off depth writes for its quads and restores
 * them at the end, so it belongs after the meshes, with their 3D projection still on.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Pebblegrove.Rendering;

/// <summary>Particles as soft round sprites facing the camera, drawn after the meshes without writing depth.</summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private const int DotSize = 64;
    private Texture2D _dot;

    public ParticleRenderer()
    {
        var img = Raylib.GenImageColor(DotSize, DotSize, Raylib_cs.Color.Blank);
        var px = (Raylib_cs.Color*)img.Data;
        float r = DotSize / 2f;
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                // Distance from the dot's centre to the pixel's centre, as a share of the radius:
                // 0 in the middle, 1 at the rim, more in the corners.
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r;
                // a solid middle with a soft rim reads well at any size
                float a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
                // Smoothstep softens both ends of the fade: up to d = 0.65 alpha is full, at 0.825
                // a is 0.5 and alpha about 127, from 1 on it is 0.
                px[y * DotSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * (3f - 2f * a) * 255f));
            }
        }
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref _dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Trilinear);
    }

    public void Draw(List<Node> nodes, in CameraMatrices cam)
    {
        if (nodes.Count == 0) return;
        var right = cam.Right;
        var up = cam.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        for (int n = 0; n < nodes.Count; n++)
        {
            var behaviours = nodes[n].Behaviours;
            for (int b = 0; b < behaviours.Count; b++)
            {
                if (behaviours[b] is not ParticleSystem ps || !ps.IsActiveAndEnabled) continue;
                var particles = ps.Particles;
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    if (p.Size <= 0f || p.Color.A <= 0f) continue;
                    var c = RaylibColors.From(p.Color);
                    var centre = Mirror.Point(p.Position);
                    var hr = right * (p.Size * 0.5f);
                    var hu = up * (p.Size * 0.5f);
                    // Makes room for the four vertices before Begin, as a full batch is flushed
                    // here and must not split a quad.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Corner(centre - hr + hu, 0f, 0f);
                    Corner(centre - hr - hu, 0f, 1f);
                    Corner(centre + hr - hu, 1f, 1f);
                    Corner(centre + hr + hu, 1f, 0f);
                    Rlgl.End();
                }
            }
        }
        Rlgl.SetTexture(0);
        // The queued quads must be drawn before the depth mask returns, or they would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        // Once the window is closed its GL context is gone, and the texture with it.
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(_dot);
    }
}
