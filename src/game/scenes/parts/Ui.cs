using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>Short hands for building interface trees by code.</summary>
internal static class Ui
{
    public static readonly Color Panel = new(0.06f, 0.09f, 0.16f, 0.86f);
    public static readonly Color Accent = new(0.98f, 0.78f, 0.16f);
    public static readonly Color ButtonFace = new(0.13f, 0.45f, 0.85f);
    public static readonly Color ButtonAlt = new(0.2f, 0.24f, 0.32f);

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An empty group placed by anchors and insets (reference pixels).</summary>
    public static GameObject Group(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchorMin, anchorMax, offsetMin, offsetMax);
        return obj;
    }

    /// <summary>A box of a size with its centre at an anchor point plus an offset.</summary>
    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 center, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UiRect>().PlaceAt(anchor, center, size);
        return obj;
    }

    public static GameObject Stretch(string name, Transform parent, float inset = 0f)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UiRect>().Stretch(inset, inset, inset, inset);
        return obj;
    }

    public static Image Fill(GameObject obj, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(GameObject obj, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: a coloured face with a centred caption, calling the handler on a click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 center, Vector2 size, string caption, Color face, Action onClick, float fontSize = 26f)
    {
        var obj = Box(name, parent, anchor, center, size);
        Fill(obj, face, raycastTarget: true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Stretch("Text", obj.Transform);
        Label(label, caption, fontSize, Color.White);
        return button;
    }

    /// <summary>
    /// Checks that a child landed at the index a component reaches it by; a builder that drifts
    /// from the component's numbering fails when the scene is built, not when the panel opens.
    /// </summary>
    public static void ExpectChild(GameObject child, int index)
    {
        var parent = child.Transform.Parent;
        if (parent == null || index >= parent.ChildCount || parent.GetChild(index) != child.Transform)
            throw new InvalidOperationException($"'{child.Name}' must be child {index} of '{parent?.Name}'.");
    }
}
