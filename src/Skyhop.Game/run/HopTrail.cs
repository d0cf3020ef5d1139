using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>The ribbon that follows the character's picture through a hop, in the look of its character.</summary>
internal static class HopTrail
{
    public const float Width = 0.8f;
    public const float Life = 0.25f;

    /// <summary>Starts a ribbon under <paramref name="picture"/>; it removes itself once its last point has faded.</summary>
    public static GameObject Start(Runtime runtime, Transform picture, Material? template, Sprite[] looks, int character)
    {
        var trail = runtime.CreateObject("Trail", picture);
        trail.Transform.LocalPosition = new Vector2(0f, 0.5f);
        var renderer = trail.AddComponent<TrailRenderer>();
        renderer.MinVertexDistance = 0.1f;
        renderer.StartWidth = Width;
        renderer.EndWidth = Width;
        renderer.NumCornerVertices = 90;
        renderer.NumCapVertices = 0;
        renderer.Autodestruct = true;
        renderer.Material = template?.Copy() ?? new Material("Trail");
        var look = (int)(Characters.Of(character)?.Trail ?? TrailLook.Rainbow);
        if (look < looks.Length) renderer.Material.MainTexture = looks[look];
        renderer.Time = Life;
        return trail;
    }
}
