namespace Skyhop.Game.Art;

public static class ThemeArt
{
    /// <summary>The crumbling material (1..9) that theme t's crumbling platforms are made of.</summary>
    public static int CrumbleMaterialOf(int theme) => theme % SpriteNames.CrumbleMaterialCount + 1;

    public static void Register(SpriteCatalog catalog)
    {
    }
}
