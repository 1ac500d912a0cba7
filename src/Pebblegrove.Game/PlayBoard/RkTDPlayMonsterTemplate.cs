using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Game.GameFlow;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The template "Prefabs/TD/Monster": a unit cube on the monster layer with its face on all six sides,
/// a renderer whose material the container sets, and a trigger collider for crashes with other monsters.
/// </summary>
public static class RkTDPlayMonsterTemplate
{
    public const string NodeName = "Monster";
    /// <summary>
    /// A little under the cube: monsters that only graze corners on neighbouring cells pass, while a cube
    /// that rolls into another's cell, or two that meet on a junction, overlap well past it.
    /// </summary>
    public const float ColliderSize = 0.9f;

    private static Mesh? _cube;

    /// <summary>The one cube mesh all monsters share.</summary>
    public static Mesh Cube => _cube ??= BuildCube();

    public static void Register() => EngineResources.RegisterTemplate(RkTDPlayMonContainer.MonsterTemplatePath, Build);

    public static Node Build()
    {
        var node = new Node(NodeName) { Layer = RkConst.LayerMonster };
        node.AddComponent<MeshRenderer>().Mesh = Cube;
        var collider = node.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(ColliderSize);
        node.AddComponent<RkTDPlayMonster>();
        return node;
    }

    /// <summary>A unit cube centred on its node: faces wound clockwise seen from outside, UVs 0..1 from each face's bottom left.</summary>
    private static Mesh BuildCube()
    {
        var verts = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new ushort[36];
        int v = 0, k = 0;
        void Face(Vector3 n, Vector3 up)
        {
            // the viewer outside looks along -n; their right is up x forward in this left-handed world
            var right = Vector3.Cross(up, -n) * 0.5f;
            var c = n * 0.5f;
            var u = up * 0.5f;
            int b = v;
            verts[v] = c - right - u; uvs[v++] = new Vector2(0f, 0f);
            verts[v] = c - right + u; uvs[v++] = new Vector2(0f, 1f);
            verts[v] = c + right + u; uvs[v++] = new Vector2(1f, 1f);
            verts[v] = c + right - u; uvs[v++] = new Vector2(1f, 0f);
            for (int i = b; i < v; i++) normals[i] = n;
            indices[k++] = (ushort)b; indices[k++] = (ushort)(b + 1); indices[k++] = (ushort)(b + 2);
            indices[k++] = (ushort)b; indices[k++] = (ushort)(b + 2); indices[k++] = (ushort)(b + 3);
        }
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        return new Mesh { Name = "Monster Cube", Vertices = verts, Normals = normals, Uvs = uvs, Indices = indices };
    }
}
