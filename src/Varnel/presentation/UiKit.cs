namespace Varnel.Presentation;

/// <summary>
/// The HUD's look in one place: palette and small factories for rounded panels, labels, raised
/// buttons, sliders and bars on the 1080×1920 reference canvas.
/// </summary>
public static class UiKit
{
    public static readonly Color Shade = new(0.10f, 0.14f, 0.18f, 0.72f);

    /// <summary>The top bar's pills: nearly opaque, so world labels passing under them never show through.</summary>
    public static readonly Color HudShade = new(0.12f, 0.16f, 0.21f, 0.9f);
    public static readonly Color Card = new(0.98f, 0.98f, 0.99f, 1f);
    public static readonly Color CardEdge = new(0.80f, 0.83f, 0.88f, 1f);
    public static readonly Color Ink = new(0.17f, 0.22f, 0.30f, 1f);
    public static readonly Color InkSoft = new(0.45f, 0.50f, 0.58f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Gold = new(1f, 0.74f, 0.16f, 1f);
    public static readonly Color GoldDeep = new(0.93f, 0.55f, 0.05f, 1f);
    public static readonly Color Green = new(0.33f, 0.80f, 0.42f, 1f);
    public static readonly Color GreenDeep = new(0.22f, 0.62f, 0.31f, 1f);
    public static readonly Color Orange = new(0.97f, 0.60f, 0.10f, 1f);
    public static readonly Color Blue = new(0.24f, 0.60f, 0.98f, 1f);
    public static readonly Color BlueDeep = new(0.16f, 0.42f, 0.78f, 1f);
    public static readonly Color Purple = new(0.62f, 0.40f, 0.95f, 1f);
    public static readonly Color PurpleDeep = new(0.45f, 0.27f, 0.75f, 1f);
    public static readonly Color Slate = new(0.45f, 0.50f, 0.58f, 1f);
    public static readonly Color SlateDeep = new(0.30f, 0.35f, 0.43f, 1f);
    public static readonly Color Red = new(0.93f, 0.30f, 0.30f, 1f);
    public static readonly Color Track = new(0.88f, 0.90f, 0.93f, 1f);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.10f, 0.55f);

    /// <summary>A child rectangle of a fixed size at <paramref name="anchor"/> (0..1 of the parent), centred on it plus an offset.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        => UIElement.CreateElement(parent.GameObject, name).Place(anchor, offset, size, new Vector2(0.5f, 0.5f));

    /// <summary>A rectangle that fills its parent, with an inset on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
        => UIElement.CreateElement(parent.GameObject, name).Stretch(inset);

    public static Image Panel(RectTransform rt, Color color, float radius)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float radius)
        => Panel(Rect(parent, name, anchor, offset, size), color, radius);

    public static Image Circle(Transform parent, string name, Vector2 anchor, Vector2 offset, float diameter, Color color)
        => Box(parent, name, anchor, offset, new Vector2(diameter, diameter), color, diameter * 0.5f);

    /// <summary>A thin border drawn around a panel.</summary>
    public static T Edge<T>(T graphic, Color color, float width = 4f) where T : Graphic
    {
        var o = graphic.GameObject.AddComponent<Outline>();
        o.EffectColor = color;
        o.EffectDistance = new Vector2(width, width);
        return graphic;
    }

    /// <summary>A soft drop shadow under a panel or label.</summary>
    public static T Drop<T>(T graphic, float depth = 8f, float alpha = 0.25f) where T : Graphic
    {
        var s = graphic.GameObject.AddComponent<Shadow>();
        s.EffectColor = new Color(0f, 0f, 0f, alpha);
        s.EffectDistance = new Vector2(0f, -depth);
        return graphic;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
        => Style(Fill(parent, name).GameObject.AddComponent<Text>(), text, size, color, align, bold);

    public static Text LabelAt(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
        => Style(Rect(parent, name, anchor, offset, size).GameObject.AddComponent<Text>(), text, fontSize, color, align, bold);

    private static Text Style(Text label, string text, float size, Color color, TextAnchor align, bool bold)
    {
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>A raised pill button: a darker lip under a lighter face, and a bold caption on the face.</summary>
    /// <remarks><paramref name="round"/> makes a disc (or a full pill) instead of a rounded square.</remarks>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color face, Color lip, Action? onClick, float fontSize = 54f, bool round = false)
    {
        var rt = Rect(parent, name, anchor, offset, size);
        // Square buttons are discs: the round side buttons of the HUD.
        float radius = MathF.Min(size.X, size.Y) * (round || MathF.Abs(size.X - size.Y) < 1f ? 0.5f : 0.32f);
        var lipImg = Drop(Panel(rt, lip, radius), 6f, 0.18f);
        var faceRt = Fill(rt.Transform, "Face");
        faceRt.OffsetMin = new Vector2(0f, 10f);
        var faceImg = Panel(faceRt, face, radius);
        faceImg.RaycastTarget = false;
        Label(faceRt.Transform, "Caption", caption, fontSize, White);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = lipImg;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A labelled 0..1 slider row: caption on the left, a rounded track with a fill and a round knob on the right.</summary>
    public static Slider SliderRow(Transform parent, string name, string caption, Vector2 offset, float width, Color fill)
    {
        var row = Rect(parent, name, new Vector2(0.5f, 1f), offset, new Vector2(width, 110f));
        LabelAt(row.Transform, "Caption", caption, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(260f, 90f), 46f, InkSoft, TextAnchor.MiddleLeft);
        float trackWidth = width - 320f;
        var area = Rect(row.Transform, "Slider", new Vector2(1f, 0.5f), new Vector2(-trackWidth * 0.5f - 20f, 0f), new Vector2(trackWidth, 80f));
        // The whole row area catches the pointer, so a press anywhere along it moves the knob.
        var hit = Panel(area, new Color(1f, 1f, 1f, 0f), 0f);
        var track = Rect(area.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(trackWidth, 28f));
        Panel(track, Track, 14f).RaycastTarget = false;
        var fillArea = Fill(track.Transform, "Fill Area");
        var fillImg = Panel(Fill(fillArea.Transform, "Fill"), fill, 14f);
        fillImg.RaycastTarget = false;
        var handleArea = Fill(area.Transform, "Handle Slide Area");
        var knob = UIElement.CreateElement(handleArea.GameObject, "Handle");
        knob.SizeDelta = new Vector2(76f, -4f);
        var knobImg = Edge(Drop(Panel(knob, White, 1000f), 4f, 0.2f), CardEdge, 3f);
        knobImg.RaycastTarget = false;
        var slider = area.GameObject.AddComponent<Slider>();
        slider.FillRect = fillImg.RectTransform;
        slider.HandleRect = knob;
        slider.TargetGraphic = hit;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    /// <summary>A bar-shaped slider used as a progress display (no knob, not draggable).</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color back, Color fill, float inset = 6f)
    {
        var rt = Rect(parent, name, anchor, offset, size);
        var backImg = Panel(rt, back, size.Y * 0.5f);
        backImg.RaycastTarget = false;
        var area = Fill(rt.Transform, "Fill Area", inset);
        var fillImg = Panel(Fill(area.Transform, "Fill"), fill, (size.Y - 2f * inset) * 0.5f);
        fillImg.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fillImg.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }
}
