namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>How one text run is drawn: rasterised at <paramref name="PixelKey"/> pixels, scaled by <paramref name="Scale"/>, <paramref name="Spacing"/> extra pixels after each character.</summary>
public readonly record struct RunPlacement(int PixelKey, System.Numerics.Vector2 Scale, float Spacing);
