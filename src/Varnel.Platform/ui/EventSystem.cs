namespace Varnel.Platform.UI;

/// <summary>
/// The interface's frame: lays out every canvas, finds what is under the pointer (the topmost
/// raycast-target graphic: overlay canvases by sorting order then hierarchy order, then world-space
/// canvases near to far; inactive objects, hidden graphics, canvas groups that do not block and clip
/// rects are honoured), turns press and release into clicks, drives drags for sliders, scroll areas and
/// the joystick, keeps the selected object and feeds typing to the focused text field. Runs before any
/// component's Update, so handlers see this frame's input. Tests press buttons with HeadlessHost.Tap.
/// </summary>
public sealed class EventSystem : RuntimeSystem
{
    private readonly struct Hit
    {
        public Hit(Graphic g, Rect r, Rect clip, bool clipped) { Graphic = g; Rect = r; Clip = clip; Clipped = clipped; }

        public Graphic Graphic { get; }

        public Rect Rect { get; }

        public Rect Clip { get; }

        public bool Clipped { get; }
    }

    private struct WalkState
    {
        public WalkState(UISolution space, Canvas canvas)
        {
            Space = space;
            Alpha = 1f;
            Blocks = true;
            Canvas = canvas;
        }

        public UISolution Space;
        public float Alpha;
        public bool Blocks;
        public Rect Clip;
        public bool Clipped;
        public Canvas Canvas;
    }

    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<ScrollRect> scrollRects = new();
    private readonly List<Joystick> joysticks = new();
    private readonly List<Hit> hits = new(256);
    private readonly List<(Canvas Canvas, float Key, float Depth, int Index)> order = new();
    private readonly UIDrawList drawList = new();
    private readonly PointerEventData pointer = new();

    private GameObject? selected;
    private GameObject? hovered;
    private IPointerEnterHandler? hoverHandler;
    private IPointerDownHandler? downTarget;
    private IPointerClickHandler? clickTarget;
    private IDragHandler? dragTarget;
    private Joystick? activeJoystick;
    private bool pressing;
    private Vector2 lastPointer;

    public static EventSystem Current => Runtime.Current.GetSystem<EventSystem>();

    public static EventSystem? CurrentOrNull => Runtime.CurrentOrNull?.FindSystem<EventSystem>();

    public override int Order => -100;

    /// <summary>Screen pixels a press must travel before it becomes a drag of a scroll area.</summary>
    public float DragThreshold { get; set; } = 10f;

    public GameObject? CurrentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;

    /// <summary>The object whose graphic is under the pointer (as of this frame's input).</summary>
    public GameObject? HoveredGameObject => hovered != null && !hovered.IsDestroyed ? hovered : null;

    /// <summary>The pointer is over an interface element, or holding one it pressed.</summary>
    public bool IsPointerOverUI => HoveredGameObject != null || (pressing && activeJoystick == null && pointer.PointerPress != null);

    public bool IsPointerOverGameObject() => IsPointerOverUI;

    /// <summary>The last built draw list (see <see cref="BuildDrawList"/>).</summary>
    public UIDrawList DrawList => drawList;

    public IReadOnlyList<Canvas> RegisteredCanvases => canvases;

    public IReadOnlyList<Joystick> Joysticks => joysticks;

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); s.SnapTint(); }

    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        if (selected == s.GameObject && !s.GameObject.ActiveInHierarchy) SetSelectedGameObject(null);
    }

    internal void Register(ScrollRect s) { if (!scrollRects.Contains(s)) scrollRects.Add(s); }

    internal void Unregister(ScrollRect s) => scrollRects.Remove(s);

    internal void Register(Joystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }

    internal void Unregister(Joystick j)
    {
        joysticks.Remove(j);
        if (activeJoystick == j) activeJoystick = null;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go != null && go.IsDestroyed) go = null;
        if (selected == go) return;
        var old = selected;
        selected = go;
        if (old != null && !old.IsDestroyed)
        {
            foreach (var s in old.GetComponents<Selectable>()) s.OnDeselect();
        }
        if (go != null)
        {
            foreach (var s in go.GetComponents<Selectable>()) s.OnSelect();
        }
    }

    /// <summary>Lays out every canvas and rebuilds the draw list and the hit list; the host calls it before drawing.</summary>
    public UIDrawList BuildDrawList()
    {
        Rebuild();
        drawnFrame = Runtime.Time.FrameCount;
        drawnScreen = (Screen.Width, Screen.Height);
        return drawList;
    }

    // The frame whose end the draw list was built at, on which screen: nothing runs between that and
    // the next frame's input, so its hits are what a new layout would give, and what the player saw.
    private int drawnFrame = -1;
    private (int Width, int Height) drawnScreen;

    private bool DrawnJustBefore => drawnFrame >= 0 && drawnFrame == Runtime.Time.FrameCount - 1 && drawnScreen == (Screen.Width, Screen.Height);

    /// <summary>The object of the topmost raycast-target graphic at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Clipped && !h.Clip.Contains(screen)) continue;
            if (!h.Rect.Contains(screen)) continue;
            if (h.Graphic.IsDestroyed) continue;
            return h.Graphic.GameObject;
        }
        return null;
    }

    /// <summary>Every hit at a point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<GameObject> results)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Clipped && !h.Clip.Contains(screen)) continue;
            if (h.Rect.Contains(screen) && !h.Graphic.IsDestroyed) results.Add(h.Graphic.GameObject);
        }
    }

    protected internal override void EarlyUpdate()
    {
        if (!DrawnJustBefore) Rebuild();
        drawnFrame = -1;
        float dt = Runtime.Time.UnscaledDeltaTime;
        ProcessPointer(Runtime.Input);
        ProcessKeyboard(Runtime.Input, dt);
        for (int i = 0; i < scrollRects.Count; i++) scrollRects[i].Tick(dt);
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateTint(dt);
        var input = Runtime.Input;
        for (int i = 0; i < joysticks.Count; i++) joysticks[i].FeedGamepad(input.GamepadConnected, input.GamepadStick);
    }

    protected internal override void OnSceneUnload()
    {
        canvases.Clear();
        selectables.Clear();
        scrollRects.Clear();
        joysticks.Clear();
        hits.Clear();
        drawList.Clear();
        drawnFrame = -1;
        selected = null;
        hovered = null;
        ResetPress();
    }

    // Pointer.

    private static T? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
            }
        }
        return null;
    }

    private static bool Alive(object? handler) => handler is Component c && c.IsActiveAndEnabled;

    private void ResetPress()
    {
        pressing = false;
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        activeJoystick = null;
        pointer.Dragging = false;
        pointer.PointerPress = null;
    }

    private void ProcessPointer(InputState input)
    {
        var p = input.PointerPosition;
        var hit = Raycast(p);
        UpdateHover(hit, p);
        pointer.Position = p;
        pointer.PointerCurrent = hit;
        pointer.ScrollDelta = 0f;

        if (input.GetPointerDown(0)) PointerDown(hit, p);
        else if (pressing && input.GetPointer(0)) PointerHeld(p);

        if (input.GetPointerUp(0) && pressing) PointerUp(p);

        if (input.ScrollDelta != 0f && hit != null)
        {
            var scroll = FindHandler<IScrollHandler>(hit);
            if (scroll != null)
            {
                pointer.ScrollDelta = input.ScrollDelta;
                scroll.OnScroll(pointer);
            }
        }
        lastPointer = p;
    }

    private void UpdateHover(GameObject? hit, Vector2 p)
    {
        hovered = hit;
        var handler = FindHandler<IPointerEnterHandler>(hit);
        if (ReferenceEquals(handler, hoverHandler)) return;
        pointer.Position = p;
        if (hoverHandler is IPointerExitHandler exit && Alive(hoverHandler)) exit.OnPointerExit(pointer);
        else if (hoverHandler is Selectable gone) gone.OnPointerExit(pointer);
        hoverHandler = handler;
        handler?.OnPointerEnter(pointer);
    }

    private void PointerDown(GameObject? hit, Vector2 p)
    {
        ResetPress();
        pressing = true;
        pointer.PressPosition = p;
        pointer.Position = p;
        pointer.Delta = Vector2.Zero;
        pointer.PointerPress = hit;
        pointer.Used = false;
        pointer.PressTime = Runtime.Time.UnscaledTimeAsDouble;
        lastPointer = p;
        if (hit == null)
        {
            SetSelectedGameObject(null);
            for (int i = 0; i < joysticks.Count; i++)
            {
                var j = joysticks[i];
                if (!j.IsActiveAndEnabled || !j.Accepts(p)) continue;
                activeJoystick = j;
                j.Press(p);
                break;
            }
            return;
        }
        downTarget = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        if (FindHandler<Selectable>(hit) == null) SetSelectedGameObject(null);
        downTarget?.OnPointerDown(pointer);
        if (dragTarget is IImmediateDrag) BeginDrag();
    }

    private void BeginDrag()
    {
        pointer.Dragging = true;
        if (dragTarget is IBeginDragHandler begin && Alive(dragTarget)) begin.OnBeginDrag(pointer);
    }

    private void PointerHeld(Vector2 p)
    {
        pointer.Delta = p - lastPointer;
        pointer.Position = p;
        if (activeJoystick != null)
        {
            if (activeJoystick.IsActiveAndEnabled) activeJoystick.Drag(p);
            return;
        }
        if (dragTarget == null || !Alive(dragTarget)) return;
        if (!pointer.Dragging && Vector2.Distance(p, pointer.PressPosition) >= DragThreshold)
        {
            // The press turns into a drag: whatever was pressed no longer gets a click.
            BeginDrag();
            clickTarget = null;
            if (downTarget is IPointerUpHandler up && Alive(downTarget)) up.OnPointerUp(pointer);
            downTarget = null;
            // The first drag step covers the whole way from the press.
            pointer.Delta = p - pointer.PressPosition;
        }
        if (pointer.Dragging && pointer.Delta != Vector2.Zero) dragTarget.OnDrag(pointer);
    }

    private void PointerUp(Vector2 p)
    {
        if (p != lastPointer && !pointer.Dragging && activeJoystick == null) PointerHeld(p);
        pointer.Delta = p - lastPointer;
        pointer.Position = p;
        if (activeJoystick != null)
        {
            if (pointer.Delta != Vector2.Zero) activeJoystick.Drag(p);
            activeJoystick.Release();
            ResetPress();
            return;
        }
        if (pointer.Dragging && pointer.Delta != Vector2.Zero && dragTarget != null && Alive(dragTarget)) dragTarget.OnDrag(pointer);
        if (downTarget is IPointerUpHandler up && Alive(downTarget)) up.OnPointerUp(pointer);
        if (clickTarget != null && Alive(clickTarget))
        {
            var now = Raycast(p);
            if (ReferenceEquals(FindHandler<IPointerClickHandler>(now), clickTarget)) clickTarget.OnPointerClick(pointer);
        }
        if (pointer.Dragging && dragTarget is IEndDragHandler end && Alive(dragTarget)) end.OnEndDrag(pointer);
        ResetPress();
    }

    private void ProcessKeyboard(InputState input, float dt)
    {
        var sel = CurrentSelectedGameObject;
        if (sel == null) return;
        var field = sel.GetComponent<InputField>();
        if (field != null && field.IsActiveAndEnabled) field.ProcessKeyboard(input, dt);
    }

    // Layout and draw pass.

    internal void Rebuild()
    {
        drawList.Clear();
        hits.Clear();
        order.Clear();
        // Nothing in the pass moves a camera or a root canvas: the main camera and each world
        // canvas's depth are looked up once.
        var main = Camera.Main;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            float key, depth = 0f;
            if (c.RenderMode == RenderMode.WorldSpace)
            {
                var cam = c.WorldCamera ?? main;
                // World canvases first, far before near.
                if (cam == null) key = float.MinValue;
                else
                {
                    depth = cam.WorldToCameraPoint(c.Transform.Position).Z;
                    key = -1e6f - depth;
                }
            }
            else
            {
                key = c.SortingOrder;
            }
            order.Add((c, key, depth, i));
        }
        // Insertion sort keeps equal keys in registration order without allocating.
        for (int i = 1; i < order.Count; i++)
        {
            var x = order[i];
            int j = i - 1;
            while (j >= 0 && (order[j].Key > x.Key || (order[j].Key == x.Key && order[j].Index > x.Index)))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = x;
        }
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i].Canvas;
            var space = UILayout.CanvasSpace(canvas, mainCamera: main);
            if (!space.Visible) continue;
            int start = drawList.items.Count;
            var state = new WalkState(space, canvas);
            WalkCanvas(canvas.GameObject, in state);
            bool world = canvas.RenderMode == RenderMode.WorldSpace;
            drawList.batches.Add(new UICanvasBatch(canvas, start, drawList.items.Count - start, world, world ? order[i].Depth : 0f, world ? canvas.Transform.LocalToWorldMatrix : Matrix4x4.Identity));
        }
    }

    private void WalkCanvas(GameObject root, in WalkState state)
    {
        // The canvas object itself may carry graphics and groups; its rect is the canvas space.
        Visit(root, in state, isRoot: true);
    }

    private void Visit(GameObject go, in WalkState parent, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        // One look at each component says which of the passes below this object needs; most
        // carry a rect and a graphic only. The first live rect and layout group are the ones used.
        RectTransform? rt = null;
        LayoutGroup? group = null;
        bool groupsOrSliders = false, graphics = false, masksOrLayout = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Exact types first: a test against an abstract class walks the type's ancestry.
            if (c is RectTransform r)
            {
                if (rt == null && !r.IsDestroyed) rt = r;
            }
            else if (c is Image or Text or RawImage) graphics = true;
            else if (c is CanvasGroup or Slider) groupsOrSliders = true;
            else if (c is RectMask) masksOrLayout = true;
            else if (c is Graphic) graphics = true;
            else if (c is LayoutGroup lg)
            {
                if (group == null && !lg.IsDestroyed) group = lg;
                masksOrLayout = true;
            }
        }

        // A canvas root keeps the canvas space as given.
        var state = parent;
        if (!isRoot && rt != null)
        {
            if (group != null && group.Enabled && group.FitContent)
            {
                var provisional = UILayout.Place(parent.Space.Local, rt);
                var wanted = group.ContentSize(provisional);
                if (wanted is { } size)
                {
                    var span = (rt.AnchorMax - rt.AnchorMin) * parent.Space.Local.Size;
                    rt.SizeDelta = size - span;
                }
            }
            state.Space = UILayout.Child(parent.Space, rt);
        }
        else if (!isRoot)
        {
            state.Space = parent.Space with { ParentLocal = parent.Space.Local, ParentToScreen = parent.Space.ToScreen };
        }

        // Groups and masks first: they apply to this object's own graphics too.
        if (groupsOrSliders)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                switch (c)
                {
                    case CanvasGroup g:
                        if (g.IgnoreParentGroups)
                        {
                            state.Alpha = g.Alpha;
                            state.Blocks = g.BlocksRaycasts;
                        }
                        else
                        {
                            state.Alpha *= g.Alpha;
                            state.Blocks = state.Blocks && g.BlocksRaycasts;
                        }
                        break;
                    case Slider sl:
                        sl.UpdateVisuals();
                        break;
                }
            }
        }
        var screenRect = state.Space.Screen;
        if (graphics)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed || g.hiddenByOwner) continue;
                var color = g.Color * g.stateTint;
                color = color with { A = color.A * state.Alpha };
                bool drawn = color.A > 0.001f && !(g is Text t && t.Chars.IsEmpty);
                if (drawn) drawList.items.Add(new UIDrawItem(g, screenRect, color, state.Clip, state.Clipped, state.Space.ToScreen.Scale.Y, state.Canvas));
                if (g.RaycastTarget && state.Blocks) hits.Add(new Hit(g, screenRect, state.Clip, state.Clipped));
            }
        }
        if (masksOrLayout)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is RectMask)
                {
                    if (state.Clipped) state.Clip = state.Clip.Intersect(screenRect);
                    else
                    {
                        state.Clip = screenRect;
                        state.Clipped = true;
                    }
                }
                else if (c is LayoutGroup lg)
                {
                    lg.Arrange(state.Space.Local);
                }
            }
        }
        var children = go.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (child.ActiveInHierarchy) Visit(child, in state, false);
        }
    }
}
