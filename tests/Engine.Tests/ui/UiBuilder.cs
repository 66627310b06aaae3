using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.ui;

/// <summary>Builds small interface trees whose rectangles are given directly in screen pixels.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An object under <paramref name="parent"/> whose lower-left corner and size are given in parent units.</summary>
    public static T Add<T>(Component parent, string name, float x, float y, float width, float height) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = RectTransform.Of(go);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>A button with its image, counting its clicks in <paramref name="clicks"/>.</summary>
    public static Button Button(Component parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var image = Add<Image>(parent, name, x, y, width, height);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
