namespace Pebblegrove.AssetGen.Raster;

/// <summary>The colour of a fill at a pixel position.</summary>
public delegate Rgba PaintFunc(float x, float y);
