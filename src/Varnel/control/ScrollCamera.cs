/*
 * Slides a camera along x from pointer drags and keeps it inside a box. LateUpdate turns a held
 * drag into a step stored in magnitude, lets that step fade after release, then moves and clamps
 * the position. Code that moves this camera itself should also clear magnitude, or the old step is
 * added on top.
 */
namespace Varnel.Control;

/// <summary>A camera dragged sideways by a finger, coasting after release and kept inside a box.</summary>
public sealed class ScrollCamera : Component
{
    public Vector3 boundariesMin = Vector3.Zero;
    public Vector3 boundariesMax = new(150f, 0f, 0f);
    public Vector2 origin;
    public Vector2 difference;
    public bool drag;
    public float magnitude;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null && Input.GetMouseButtonDown(0))
        {
            magnitude = 0f;
            origin = PointerWorld(cam);
        }
        if (cam != null && Input.GetMouseButton(0))
        {
            drag = true;
            difference = PointerWorld(cam);
            magnitude = Time.DeltaTime * (origin.X * (origin.X - difference.X) + origin.Y * (origin.Y - difference.Y)) * 0.5f;
        }
        else
        {
            drag = false;
            // At a 0.02 s frame 98% of the step survives.
            magnitude += (0f - magnitude) * Mathf.Clamp01(Time.DeltaTime);
        }
        var p = Transform.Position;
        p.X += magnitude;
        Transform.Position = Vector3.Clamp(p, boundariesMin, boundariesMax);
    }

    private static Vector2 PointerWorld(Camera cam)
    {
        var pointer = Input.MousePosition;
        var w = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        return new Vector2(w.X, w.Y);
    }
}
