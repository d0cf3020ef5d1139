namespace Skyhop.Game.Art;

public static class UiArt
{
    public static void Register(SpriteCatalog catalog)
    {
    }
}
