namespace Skyhop.Platform.Rendering;

/// <summary>How a trail is drawn: its main texture. Trails take a copy of the template, so changing it touches nothing else.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;

    /// <summary>The picture drawn along the ribbon (the sprite's rectangle of its texture).</summary>
    public Sprite? MainTexture { get; set; }

    public Material Copy() => new(Name) { MainTexture = MainTexture };
}
