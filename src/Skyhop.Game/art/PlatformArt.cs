namespace Skyhop.Game.Art;

public static class PlatformArt
{
    public static void Register(SpriteCatalog catalog)
    {
    }
}
