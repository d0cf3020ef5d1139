namespace Skyhop.Game.Art;

public static class EffectArt
{
    public static void Register(SpriteCatalog catalog)
    {
    }
}
