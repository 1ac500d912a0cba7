using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Rendering;

/// <summary>Triangles in local space (world convention: x East, y up, z North; clockwise seen from outside is front).</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Optional per-vertex colours (baked face shading), multiplied by the material's colour.</summary>
    public Color[]? Colors { get; set; }
    public ushort[] Indices { get; set; } = [];
    public object? HostHandle { get; set; }

    /// <summary>The centre and size of the box that holds every vertex.</summary>
    public (Vector3 Center, Vector3 Size) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return ((min + max) / 2f, max - min);
        }
    }
}

/// <summary>Colour and texture of a renderer, with named properties as the game asks for them.</summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";

    public Material(string name = "") => Name = name;

    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        Unlit = other.Unlit;
        Transparent = other.Transparent;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    /// <summary>Drawn without the per-face light (effects, sky).</summary>
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }

    public void SetColor(string property, Color color)
    {
        if (property == ColorProperty) Color = color;
    }

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property == MainTex) MainTexture = texture;
    }

    public Texture2D? GetTexture(string property) => property == MainTex ? MainTexture : null;
}

/// <summary>Draws a mesh with a material at its node's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}
