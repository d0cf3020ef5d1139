namespace Skyhop.Game.Art;

public static class CharacterArt
{
    public static void Register(SpriteCatalog catalog)
    {
    }
}
