using System.Numerics;

namespace Skyhop.Desktop.Rendering;

/// <summary>The mapping from world units to target pixels (y down) for an orthographic camera.</summary>
public static class WorldView
{
    /// <summary>
    /// World to pixels of a <paramref name="targetWidth"/> x <paramref name="targetHeight"/> picture for a camera at
    /// <paramref name="position"/> turned by <paramref name="rotationDegrees"/> (counter-clockwise) that shows
    /// <paramref name="orthographicSize"/> world units above and below its centre.
    /// </summary>
    public static Matrix3x2 Create(Vector2 position, float rotationDegrees, float orthographicSize, int targetWidth, int targetHeight)
    {
        var size = orthographicSize > 1e-6f && float.IsFinite(orthographicSize) ? orthographicSize : 5f;
        var camera = Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(position);
        if (!Matrix3x2.Invert(camera, out var view)) view = Matrix3x2.CreateTranslation(-position);
        var pixelsPerUnit = targetHeight / (2f * size);
        return view * Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit) * Matrix3x2.CreateTranslation(targetWidth * 0.5f, targetHeight * 0.5f);
    }
}
