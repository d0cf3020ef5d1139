using System.Collections.Immutable;
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The row of promotion icons at the bottom of the menu: each icon shows its own painted tile until its picture
/// has been downloaded, and a tap on it ("Promo0", "Promo1", ...) opens its application's page.
/// </summary>
public static class PromoRow
{
    public const string GroupName = "PromoRow";

    /// <summary>Where the row sits on the menu canvas when it is given the canvas itself: below "Play".</summary>
    public static readonly Vector2 RowPosition = new(0, -820);

    public const float IconSize = 150f;
    public const float Spacing = 190f;

    /// <summary>The promoted pictures. A promotion host that cannot exist: nothing real is ever contacted.</summary>
    public static readonly ImmutableArray<string> IconAddresses =
    [
        "https://promo.skyhop.invalid/icons/1.png",
        "https://promo.skyhop.invalid/icons/2.png",
        "https://promo.skyhop.invalid/icons/3.png",
    ];

    /// <summary>The page each icon opens, in the same order.</summary>
    public static readonly ImmutableArray<string> PageAddresses =
    [
        "https://promo.skyhop.invalid/apps/1",
        "https://promo.skyhop.invalid/apps/2",
        "https://promo.skyhop.invalid/apps/3",
    ];

    /// <summary>
    /// Builds the row under <paramref name="parent"/>: into it when it is the menu's "PromoRow" group, else into a
    /// new group at the bottom of the given canvas.
    /// </summary>
    public static MyADS Build(Runtime rt, GameContent content, GameObject parent)
    {
        var row = parent.Name == GroupName
            ? parent
            : Ui.Group(rt, GroupName, parent, RowPosition, new Vector2(Spacing * IconAddresses.Length, IconSize));

        var images = new Image?[IconAddresses.Length];
        var ads = row.AddComponent<MyADS>();
        var first = -(IconAddresses.Length - 1) * Spacing / 2f;
        for (var i = 0; i < IconAddresses.Length; i++)
        {
            var at = new Vector2(first + i * Spacing, 0);
            var page = PageAddresses[i];
            var tap = Ui.Button(rt, "Promo" + i, row, at, new Vector2(IconSize, IconSize), content.Sprite(PromoSpriteNames.Frame), () => ads.OpenUrl(page));
            tap.GameObject.AddComponent<PressBounce>();
            images[i] = Ui.Image(rt, "PromoIcon" + i, tap.GameObject, Vector2.Zero, new Vector2(IconSize * 0.8f, IconSize * 0.8f), content.Sprite(PromoSpriteNames.Placeholder(i)));
        }

        ads.wwwIcon = [.. IconAddresses];
        ads.sprite = images;
        return ads;
    }
}
