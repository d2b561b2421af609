namespace Varnel.Control;

/// <summary>
/// The per-frame hook of the swerve and drag-and-drop schemes, which have none of their own: each
/// runs once a frame while the settings have enabled and wired it.
/// </summary>
public sealed class ControlSchemeDriver : Component
{
    private SwerveControl? swerve;
    private DragDropControl? dragDrop;

    protected override void Awake()
    {
        swerve = GetComponent<SwerveControl>();
        dragDrop = GetComponent<DragDropControl>();
    }

    protected override void Update()
    {
        if (swerve != null && swerve.Enabled && swerve.IsInitialized) swerve.Swerve();
        if (dragDrop != null && dragDrop.Enabled && dragDrop.IsInitialized) dragDrop.DragAndDrop();
    }
}
