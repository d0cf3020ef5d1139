namespace Skyhop.Platform.Mathematics;

/// <summary>A rectangle of whole pixels. In a texture, y counts from the top row.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
