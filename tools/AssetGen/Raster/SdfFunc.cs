namespace Pebblegrove.AssetGen.Raster;

/// <summary>Signed distance in pixels from a point to a shape's edge (negative inside).</summary>
public delegate float SdfFunc(float x, float y);
