using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.Rendering;

/// <summary>An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its position, turned with its object.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromHex(0x87CEEB);

    internal override void OnAttached() => Runtime.Cameras.Add(this);

    internal override void OnRemoved() => Runtime.Cameras.MarkRemoved();
}
