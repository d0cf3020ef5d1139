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

    /// <summary>
    /// The material of a character's ribbons: a copy of <paramref name="template"/> (the template itself stays
    /// untouched) with the character's trail picture. Nothing changes it once made, so every ribbon of a run shares it.
    /// </summary>
    public static Material Look(Material? template, Sprite[] looks, int character)
    {
        var material = template?.Copy() ?? new Material("Trail");
        var look = (int)(Characters.Of(character)?.Trail ?? TrailLook.Rainbow);
        if (look < looks.Length) material.MainTexture = looks[look];
        return material;
    }

    /// <summary>
    /// Starts a ribbon under <paramref name="picture"/>; once its last point has faded it is removed and made again
    /// into a later one, so a reference kept to it must check its creation index.
    /// </summary>
    public static GameObject Start(Runtime runtime, Transform picture, Material material)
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
        renderer.RecycleWhenDone = true;
        renderer.Material = material;
        renderer.Time = Life;
        return trail;
    }
}
