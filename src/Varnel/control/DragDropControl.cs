using Varnel.Shell;

namespace Varnel.Control;

/// <summary>
/// The drag-and-drop scheme: a press on an object of the draggable layers picks it up, the drag
/// carries it over the ground at a fixed height, and letting go puts it down at the height it had.
/// <see cref="ControlSchemeDriver"/> runs <see cref="DragAndDrop"/> once per frame.
/// </summary>
public sealed class DragDropControl : Component
{
    public float yOffset;
    public int draggable;
    public int groundLayer;
    public float startHeight;
    public GameObject? selectedObject;
    public bool isHolding;
    public GameObject? settingObj;
    public GameControl? game;
    public SettingsControl? settings;

    /// <summary>Told of every pick-up and drop, for feedback and for whoever keeps the arrangement.</summary>
    public event Action<GameObject>? Picked;

    public event Action<GameObject>? Dropped;

    public bool IsInitialized { get; private set; }

    public void InitializeReferences()
    {
        settingObj = GameSingleton.Shell.Settings;
        game = settingObj?.GetComponent<GameControl>();
        settings = settingObj?.GetComponent<SettingsControl>();
        if (settings != null)
        {
            yOffset = settings.dragDropYOffset;
            draggable = settings.draggableLayer;
            groundLayer = settings.groundLayer;
        }
        IsInitialized = true;
    }

    public void DragAndDrop()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (Input.GetMouseButtonDown(0) && Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, draggable))
        {
            selectedObject = hit.Transform.GameObject;
            startHeight = selectedObject.Transform.Position.Y;
            isHolding = true;
            Picked?.Invoke(selectedObject);
        }
        if (Input.GetMouseButton(0) && isHolding && selectedObject != null
            && Physics.Raycast(ray.Origin, ray.Direction, out var ground, float.PositiveInfinity, groundLayer))
        {
            selectedObject.Transform.Position = new Vector3(ground.Point.X, yOffset, ground.Point.Z);
        }
        if (Input.GetMouseButtonUp(0) && isHolding)
        {
            var dropped = selectedObject;
            if (dropped != null)
            {
                var p = dropped.Transform.Position;
                dropped.Transform.Position = new Vector3(p.X, startHeight, p.Z);
            }
            selectedObject = null;
            isHolding = false;
            if (dropped != null) Dropped?.Invoke(dropped);
        }
    }
}
