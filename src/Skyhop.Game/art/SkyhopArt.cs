/*
 * Fills one new catalogue by passing it through the art groups in turn, so the call order becomes
 * the order of its entries, and a sprite name added twice stops the build with an exception.
 */
namespace Skyhop.Game.Art;

/// <summary>Builds the catalogue of every sprite of the game.</summary>
public static class SkyhopArt
{
    public static SpriteCatalog Build()
    {
        var catalog = new SpriteCatalog();
        CharacterArt.Register(catalog);
        ThemeArt.Register(catalog);
        PlatformArt.Register(catalog);
        PickupArt.Register(catalog);
        EffectArt.Register(catalog);
        FeedbackArt.Register(catalog);
        UiArt.Register(catalog);
        PromoArt.Register(catalog);
        MenuArt.Register(catalog);
        ResultsArt.Register(catalog);
        DeskArt.Register(catalog);
        return catalog;
    }
}
