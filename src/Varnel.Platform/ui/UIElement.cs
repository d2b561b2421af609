namespace Varnel.Platform.UI;

/// <summary>Short ways to build interface trees in code.</summary>
public static class UIElement
{
    /// <summary>The element's RectTransform, added if the object has none.</summary>
    public static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>An overlay canvas scaled from the 1080×1920 reference by the short side.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name) { Layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        RectOf(go);
        return canvas;
    }

    /// <summary>
    /// A world-space canvas of <paramref name="size"/> canvas units at a world point; a unit is
    /// <paramref name="unitsToWorld"/> world units (0.01: 100 units per metre).
    /// </summary>
    public static Canvas CreateWorldCanvas(string name, Vector3 position, Vector2 size, float unitsToWorld = 0.01f, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = 5 };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(unitsToWorld, unitsToWorld, unitsToWorld);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        RectOf(go).SizeDelta = size;
        return canvas;
    }

    /// <summary>An empty element under a parent, filling it until placed otherwise.</summary>
    public static RectTransform CreateElement(this Component parent, string name) => CreateElement(parent.GameObject, name);

    public static RectTransform CreateElement(this GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        go.Layer = parent.Layer;
        return RectOf(go).Stretch();
    }

    public static Image AddImage(this GameObject parent, string name, Color color, float cornerRadius = 0f)
    {
        var img = CreateElement(parent, name).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text AddText(this GameObject parent, string name, string value, float fontSize = 40f, Color? color = null)
    {
        var t = CreateElement(parent, name).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        if (color is { } c) t.Color = c;
        return t;
    }

    /// <summary>A rounded button with a centred caption; the image is its target graphic.</summary>
    public static Button AddButton(this GameObject parent, string name, string caption, Color color, Action? onClick = null)
    {
        var img = AddImage(parent, name, color, 24f);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var label = AddText(img.GameObject, "Text", caption, 44f, Color.White);
        label.RectTransform.Stretch(8f);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: track, fill and a round handle, value 0..1.</summary>
    public static Slider AddSlider(this GameObject parent, string name, Color track, Color fill, Color handle)
    {
        var root = CreateElement(parent, name);
        var background = AddImage(root.GameObject, "Background", track, 14f);
        background.RectTransform.AnchorMin = new Vector2(0f, 0.3f);
        background.RectTransform.AnchorMax = new Vector2(1f, 0.7f);
        background.RectTransform.SizeDelta = Vector2.Zero;
        var fillArea = CreateElement(root.GameObject, "Fill Area");
        fillArea.AnchorMin = new Vector2(0f, 0.3f);
        fillArea.AnchorMax = new Vector2(1f, 0.7f);
        fillArea.SizeDelta = Vector2.Zero;
        var fillImage = AddImage(fillArea.GameObject, "Fill", fill, 14f);
        var handleArea = CreateElement(root.GameObject, "Handle Slide Area");
        var handleImage = AddImage(handleArea.GameObject, "Handle", handle, 1000f);
        handleImage.RectTransform.SizeDelta = new Vector2(56f, 0f);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fillImage.RectTransform;
        slider.HandleRect = handleImage.RectTransform;
        slider.TargetGraphic = handleImage;
        return slider;
    }

    /// <summary>The RectTransform of a component's object (added when missing).</summary>
    public static RectTransform RectTransform(this Component c) => RectOf(c.GameObject);
}
