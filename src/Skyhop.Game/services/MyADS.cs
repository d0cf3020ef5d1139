using System.Collections;
using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Services;

/// <summary>
/// Fills the row of promotion icons with pictures from the web, one download at a time, and opens a promoted
/// application's address when its icon is tapped. The addresses are the scene's data.
/// </summary>
public sealed class MyADS : Behaviour
{
    /// <summary>Each icon is the 100 x 100 square at the bottom-left corner of its picture.</summary>
    public const int IconSize = 100;

    public static readonly Vector2 IconPivot = new(0.1f, 0.1f);

    /// <summary>Addresses of the icon pictures, in display order.</summary>
    public string[] wwwIcon = [];

    /// <summary>The images that show the icons: entry i shows the picture of address i.</summary>
    public Image?[] sprite = [];

    /// <summary>The download under way, if any (one at a time).</summary>
    public ImageDownload? Current { get; private set; }

    /// <remarks>Once per creation of the scene: nothing is cached, so every visit downloads the pictures again.</remarks>
    protected override void Start() => StartCoroutine(LoadIcons());

    /// <summary>Hands the address to the system (browser or store); the system refuses anything but web addresses.</summary>
    public void OpenUrl(string _url) => Runtime.Web.OpenUrl(_url);

    private IEnumerator LoadIcons()
    {
        for (var i = 0; i < wwwIcon.Length; i++)
        {
            var download = Runtime.Web.DownloadImage(wwwIcon[i]);
            Current = download;
            if (!download.IsDone) yield return Wait.Until(() => download.IsDone);
            Current = null;

            // More addresses than images: this picture has nowhere to go, and loading ends here.
            if (i >= sprite.Length) yield break;

            // A failed download or an empty picture leaves the icon's own placeholder and moves on to the next:
            // one dead address should not cost the icons after it.
            if (download.Texture is not { } texture)
            {
                Runtime.Log.Info($"promotion icon {i} kept its placeholder: {download.Error ?? "no picture"}");
                continue;
            }

            var icon = Sprite.FromBottomLeft("promo_icon_" + i, texture, new RectInt(0, 0, IconSize, IconSize), IconPivot, IconSize);
            if (icon is null) continue;
            if (sprite[i] is { } image) image.Sprite = icon;
        }
    }
}
