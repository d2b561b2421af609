namespace Varnel.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the world in screen pixels, scaled by the canvas scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the world by its Transform and drawn facing the camera (labels over objects).</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. Elements under it (objects with a <see cref="RectTransform"/>) are
/// laid out, hit-tested and drawn in hierarchy order, later siblings on top. Overlay canvases draw in
/// increasing <see cref="SortingOrder"/> above every world-space canvas; world-space canvases draw far to
/// near. A canvas below another canvas is part of that canvas.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>Used when there is no <see cref="CanvasScaler"/> on the canvas.</summary>
    public float ManualScaleFactor { get; set; } = 1f;

    /// <summary>Camera a world-space canvas is seen through; the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit for overlay canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler != null && scaler.Enabled) return scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
            return ManualScaleFactor;
        }
    }

    public bool IsRootCanvas => UILayout.RootCanvasOf(GameObject) == this;

    /// <summary>The rect of the canvas itself (canvas units); overlay canvases cover the screen.</summary>
    public RectTransform RectTransform => UIElement.RectOf(GameObject);

    /// <summary>Lays out every canvas now, so rects read in this frame reflect changes made in it.</summary>
    public static void ForceUpdateCanvases() => EventSystem.Current.Rebuild();

    protected override void OnEnable() => EventSystem.Current.Register(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<EventSystem>()?.Unregister(this);
}
