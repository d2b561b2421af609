using Varnel.Control;

namespace Varnel.Actors;

/// <summary>
/// A room with one inside and one outside framing: stepping in hides the roof and the outer shell,
/// shows the inner meshes and glides the camera in; stepping out reverses it.
/// </summary>
public sealed class RoomControl : Component
{
    public string excludedLayer = "Exclude";
    public List<MeshRenderer> renderers = new();
    public GameObject? roof;
    public GameObject? outside;
    public Vector3 outsideCamOffset;
    public float outsideFov;
    public Vector3 insideCamOffset;
    public float insideFov;

    /// <summary>How much of the view's lead applies outside and inside (<see cref="CameraFollower.leadWeight"/>): a room is shallow and framed close, so it shows best without one.</summary>
    public float outsideLead = 1f;
    public float insideLead;
    public bool changeCostume;
    public Material? costume;
    public CameraFollower? camFollow;
    public GameObject? player;

    protected override void Awake() => RoomVisibility.Bind(GameObject, excludedLayer, renderers, out player, out camFollow);

    public void CheckRendererCamera(bool inside)
    {
        RoomVisibility.ShowShell(roof, outside, inside);
        if (renderers.Count > 0) ToggleRenderers(inside);
        // The rig may come after the room in a scene; look again rather than never framing.
        camFollow ??= RoomVisibility.Rig();
        if (!inside)
        {
            camFollow?.SmoothCamTrans(outsideCamOffset.X, outsideCamOffset.Y, outsideFov, 1f, outsideLead);
            return;
        }
        camFollow?.SmoothCamTrans(insideCamOffset.X, insideCamOffset.Y, insideFov, 1f, insideLead);
        if (changeCostume) RoomVisibility.Dress(player, costume);
    }

    public void ToggleRenderers(bool x)
    {
        RoomVisibility.SetEnabled(renderers, x);
    }
}
