using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Content;

/// <summary>Small builders for user-interface objects, so scene code reads like a description of the screen.</summary>
public static class Ui
{
    public static GameObject Canvas(Runtime rt, string name, int sortOrder)
    {
        var go = rt.CreateObject(name);
        go.Layer = 5;
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty element: a rectangle that groups others.</summary>
    public static GameObject Group(Runtime rt, string name, GameObject parent, Vector2 at, Vector2 size)
    {
        var go = rt.CreateObject(name, parent.Transform);
        go.Layer = 5;
        go.Transform.LocalPosition = at;
        go.AddComponent<RectTransform>().Size = size;
        return go;
    }

    public static Image Image(Runtime rt, string name, GameObject parent, Vector2 at, Vector2 size, Sprite? sprite, Color? color = null)
    {
        var go = Group(rt, name, parent, at, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A full-screen image that stops clicks beneath it while shown.</summary>
    public static Image Blocker(Runtime rt, string name, GameObject parent, Color color, Sprite? sprite = null)
    {
        var img = Image(rt, name, parent, Vector2.Zero, Skyhop.Platform.UI.Canvas.ReferenceSize, sprite, color);
        img.BlocksClicks = true;
        return img;
    }

    /// <summary>The text of <paramref name="key"/> in the language the world shows.</summary>
    public static string Text(Runtime rt, string key) => Texts.GameTexts.Of(rt)[key];

    public static Label Label(Runtime rt, string name, GameObject parent, Vector2 at, Vector2 size, string text, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, Color? outline = null)
    {
        var go = Group(rt, name, parent, at, size);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Align = align;
        label.Outline = outline ?? Color.Clear;
        return label;
    }

    /// <summary>A control named after the command it sends; clicking it runs <paramref name="onClick"/>.</summary>
    public static Button Button(Runtime rt, string name, GameObject parent, Vector2 at, Vector2 size, Sprite? sprite, Action onClick, Color? color = null)
    {
        var img = Image(rt, name, parent, at, size, sprite, color);
        var button = img.GameObject.AddComponent<Button>();
        button.OnClick = onClick;
        return button;
    }
}
