using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Services.Monetization;

// Builds the small UI screens that stand in for what a phone's ad network and native dialogs draw
// over the game: a canvas of its own above the game's, panels, texts and buttons placed from the
// top left of the 1080 x 1920 design screen.
public static class OverlayBuilder
{
    public static readonly Vector2 ScreenSize = new(Quillo.Engine.UI.Canvas.ReferenceWidth, Quillo.Engine.UI.Canvas.ReferenceHeight);

    // The canvas answers touches even in a scene without a pointer of its own.
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (UIPointer.Current is null) root.AddComponent<UIPointer>();
        return canvas;
    }

    public static UIImage Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = RectTransform.CreateTopLeft(name, parent, position, size).SceneObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    public static UIText Text(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = RectTransform.CreateTopLeft(name, parent, position, size).SceneObject.AddComponent<UIText>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = UIAlignment.MiddleCenter;
        label.Color = color;
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, Color color, string label, Color labelColor, Action onClick)
    {
        var face = Panel(parent, name, position, size, color);
        var button = face.SceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        Text(face.Transform, "Label", Vector2.Zero, size, label, Math.Min(64f, size.Y * 0.5f), labelColor);
        return button;
    }
}
