namespace Skyhop.Game.Art;

public static class PickupArt
{
    public static void Register(SpriteCatalog catalog)
    {
    }
}
