using Varnel.Control;

namespace Varnel.Actors;

/// <summary>A room with several framings chosen by the crossed trigger's index; mesh switching is optional.</summary>
public sealed class RoomLogic : Component
{
    public bool renderChanger;
    public string excludedLayer = "Exclude";
    public List<MeshRenderer> renderers = new();
    public GameObject? roof;
    public GameObject? outside;
    public Vector3[] cameraOffsets = [];
    public float[] cameraFovs = [];
    public Material? costume;
    public CameraFollower? camFollow;
    public GameObject? player;

    protected override void Awake() => RoomVisibility.Bind(GameObject, excludedLayer, renderers, out player, out camFollow);

    public void CheckRendererCamera(bool changeCostume, bool inside, int offsetIndex)
    {
        RoomVisibility.ShowShell(roof, outside, inside);
        if (renderers.Count > 0) ToggleRenderers(inside);
        camFollow ??= RoomVisibility.Rig();
        // A framing index past either array is a content slip: keep the current framing rather than fail the trigger.
        if (offsetIndex >= 0 && offsetIndex < cameraOffsets.Length && offsetIndex < cameraFovs.Length)
        {
            var o = cameraOffsets[offsetIndex];
            camFollow?.SmoothCamTrans(o.X, o.Y, cameraFovs[offsetIndex], 1f);
        }
        if (changeCostume) RoomVisibility.Dress(player, costume);
    }

    public void ToggleRenderers(bool x)
    {
        if (!renderChanger) return;
        RoomVisibility.SetEnabled(renderers, x);
    }
}
